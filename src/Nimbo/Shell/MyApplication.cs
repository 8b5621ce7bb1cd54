using System;
using Lua4Nimbo;
using Misc;
using NimboEngine;
using Debug = NimboEngine.Debug;

namespace RuVev;

/// <summary>
/// The application singleton: the back key, pause and resume, the quit vetoes and the ordered quit handlers.
/// It raises the running flag when it wakes and lowers it when quitting begins.
/// </summary>
public sealed class MyApplication : SingletonComponent<MyApplication>, IApplicationQuit
{
    /// <summary>The back-key handler; one at a time, a new one replaces the old.</summary>
    public static Action? EscEvent;

    /// <summary>Told of every pause (true) and resume (false).</summary>
    public static Action<bool>? PauseEvent;

    private Func<bool>? canQuit;

    // The engine asks the vetoes before it tells components of the quit; a quit that skips the asking (a plain
    // shutdown) asks them from the quit call instead.
    private bool quitAsked;

    /// <summary>The quit handlers, lowest order first; equal orders run in the order they were added.</summary>
    public OrderedList<int, Action> QuitEvent;

    /// <summary>The quit sequence has begun.</summary>
    public bool InQuit { get; private set; }

    /// <summary>Quit vetoes, asked in the order of adding; the first that answers false keeps the application running.</summary>
    public event Func<bool>? CanQuitEvent
    {
        add => AtomicDelegate.Add(ref canQuit, value);
        remove => AtomicDelegate.Remove(ref canQuit, value);
    }

    protected override void MyAwake()
    {
        QuitEvent = new OrderedList<int, Action>(16);
        ((IApplicationStatus)this).IsAppRunning = true;
        Application.wantsToQuit += OnWantsToQuit;
    }

    protected override void MyDestroy() => Application.wantsToQuit -= OnWantsToQuit;

    void IApplicationQuit.Quit() => Application.Quit();

    void IApplicationQuit.AddQuitHandler(Action handler, int order) => QuitEvent.Add(handler, order);

    void IApplicationQuit.RemoveQuitHandler(Action handler) => QuitEvent.Remove(handler);

    protected override void Update()
    {
        if (EscEvent != null && Input.GetKeyDown(KeyCode.Escape))
            EscEvent();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        LogInterface.Info("[app] pause: " + (pauseStatus ? "True" : "False"));
        PauseEvent?.Invoke(pauseStatus);
    }

    protected override void OnApplicationQuit()
    {
        if (quitAsked)
        {
            quitAsked = false;
            PreQuit();
            return;
        }

        if (AskToQuit())
            PreQuit();
    }

    private bool OnWantsToQuit()
    {
        // Only the live singleton speaks for the application; a refused duplicate never subscribed.
        if (!ReferenceEquals(Instance, this))
            return true;
        quitAsked = AskToQuit();
        return quitAsked;
    }

    /// <summary>Logs the quit and asks the vetoes; a veto that throws refuses too, and its exception goes on.</summary>
    private bool AskToQuit()
    {
        LogInterface.Info("[app] quit");
        Func<bool>? vetoes = canQuit;
        if (vetoes == null)
            return true;
        foreach (Delegate veto in vetoes.GetInvocationList())
        {
            if (!((Func<bool>)veto)())
                return false;
        }

        return true;
    }

    private void PreQuit()
    {
        if (InQuit)
        {
            Debug.LogError("重复退出状态！");
            return;
        }

        InQuit = true;
        HostWiring.Current.Watch?.Quitting();
        LogInterface.Info("[app] prequit...");
        ((IApplicationStatus)this).IsAppRunning = false;
        // Handlers must not change the list while it runs; a copy would hide such a fault, so the live list is walked.
        foreach (Action handler in QuitEvent)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
