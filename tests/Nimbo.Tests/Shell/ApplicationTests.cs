/*
 * Checks how the application component behaves on waking, the back key, pausing and quitting. Wake
 * puts a MyApplication on a new object, and the tests then drive it as the platform would: key
 * events and Step for input, the Engine raise calls for pause and quit, Application.Quit for a
 * requested exit. A quit passes two stages: the CanQuitEvent vetoes are asked first, and once they
 * agree the QuitEvent handlers run. Log lines serve as evidence of order throughout, since some
 * steps leave no other trace.
 */
using System;
using System.Collections.Generic;
using Misc;
using NimboEngine;
using RuVev;
using Xunit;

namespace Nimbo.Tests.Shell;

public sealed class ApplicationTests : ReloadFixture
{
    private static MyApplication Wake()
    {
        var app = new GameObject("App").AddComponent<MyApplication>();
        Step();
        return app;
    }

    [Fact]
    public void Waking_raises_the_running_flag_and_the_back_key_runs_its_handler_only_when_it_goes_down()
    {
        Wake();
        Assert.True(ApplicationStatus.IsRunning);
        int pressed = 0;
        // Assigned through the type and not the instance, so the handler is static state that does
        // not belong to the woken component.
        MyApplication.EscEvent = () => pressed++;

        Step();
        Assert.Equal(0, pressed);
        Input.Queue.KeyDown(KeyCode.Escape);
        Step();
        Step(); // held, not pressed again
        Assert.Equal(1, pressed);

        MyApplication.EscEvent = null;
        Input.Queue.KeyUp(KeyCode.Escape);
        Step();
        Input.Queue.KeyDown(KeyCode.Escape);
        Step(); // no handler: nothing to run, nothing fails
        Assert.Empty(Lines(LogType.Exception));
    }

    [Theory]
    [InlineData(true, "[app] pause: True")]
    [InlineData(false, "[app] pause: False")]
    public void Pause_and_resume_are_logged_before_the_handler_hears_of_them(bool paused, string line)
    {
        Wake();
        var heard = new List<bool>();
        MyApplication.PauseEvent = p =>
        {
            // Asserting inside the handler proves the order: the line must already be logged when
            // the handler runs. A failed assertion also skips the Add below, so the final
            // comparison fails even if the engine swallows the exception.
            Assert.Contains(line, Messages());
            heard.Add(p);
        };

        Engine.RaiseApplicationPause(paused);

        Assert.Equal(new[] { paused }, heard);
    }

    [Fact]
    public void A_veto_keeps_the_application_running_and_no_quit_handler_runs()
    {
        MyApplication app = Wake();
        var asked = new List<string>();
        bool quitRan = false;
        app.CanQuitEvent += () => { asked.Add("first"); return true; };
        app.CanQuitEvent += () => { asked.Add("second"); return false; };
        // This veto would agree, but it must not be reached: asking stops at the first refusal,
        // which is why the expected list ends with "second".
        app.CanQuitEvent += () => { asked.Add("third"); return true; };
        app.QuitEvent.Add(() => quitRan = true);

        Application.Quit();

        Assert.False(Application.QuitRequested);
        Assert.Equal(new[] { "first", "second" }, asked);
        Assert.Contains("[app] quit", Messages());
        // "[app] quit" is logged for a request even when it is vetoed, while "[app] prequit..."
        // appears only once the vetoes have agreed. The pair tells how far a quit got.
        Assert.DoesNotContain("[app] prequit...", Messages());
        Assert.False(app.InQuit);
        Assert.False(quitRan);
        Assert.True(ApplicationStatus.IsRunning);
    }

    [Fact]
    public void A_veto_that_throws_refuses_too()
    {
        MyApplication app = Wake();
        app.CanQuitEvent += () => throw new InvalidOperationException("veto failed");

        Application.Quit();

        Assert.False(Application.QuitRequested);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("veto failed"));
        Assert.True(ApplicationStatus.IsRunning);
    }

    [Fact]
    public void Quit_handlers_run_lowest_order_first_in_adding_order_and_a_failing_one_does_not_stop_the_rest()
    {
        MyApplication app = Wake();
        Func<bool> agree = () => true;
        app.CanQuitEvent += agree;
        var ran = new List<string>();
        app.QuitEvent.Add(() => ran.Add("10 first"), 10);
        // Records itself before throwing, so the list shows that it ran. Added second with order
        // 0, it still comes ahead of both handlers of order 10.
        app.QuitEvent.Add(() => { ran.Add("0"); throw new InvalidOperationException("handler failed"); }, 0);
        app.QuitEvent.Add(() => ran.Add("10 second"), 10);

        Application.Quit();

        Assert.True(Application.QuitRequested);
        Assert.Equal(new[] { "0", "10 first", "10 second" }, ran);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("handler failed"));
        List<string> messages = Messages();
        Assert.Single(messages, "[app] quit");
        Assert.Single(messages, "[app] prequit...");
        Assert.True(messages.IndexOf("[app] quit") < messages.IndexOf("[app] prequit..."));
        Assert.True(app.InQuit);
        Assert.False(ApplicationStatus.IsRunning);
    }

    [Fact]
    public void A_second_quit_call_is_refused_and_runs_no_handler_again()
    {
        MyApplication app = Wake();
        int ran = 0;
        app.QuitEvent.Add(() => ran++);

        Engine.RaiseApplicationQuit();
        // The first call has already run the handler, so this one only logs the error and leaves
        // both the count and the prequit line at one.
        Engine.RaiseApplicationQuit();

        Assert.Equal(1, ran);
        Assert.Equal(new[] { "重复退出状态！" }, Errors());
        Assert.Single(Messages(), "[app] prequit...");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_watcher_of_the_content_hears_of_a_quit_that_goes_through_once_before_the_handlers_and_of_a_vetoed_one_not(bool agreed)
    {
        using var watch = new Support.WatchRecorder();
        MyApplication app = Wake();
        app.CanQuitEvent += () => agreed;
        app.QuitEvent.Add(() => watch.Heard.Add("handler"));

        Application.Quit();
        // With agreement this is the second quit, and it must add nothing to the two entries
        // already heard. With a veto it is one more refused attempt, and the list stays empty.
        Engine.RaiseApplicationQuit();

        Assert.Equal(agreed ? new[] { "quitting", "handler" } : Array.Empty<string>(), watch.Heard);
    }
}
