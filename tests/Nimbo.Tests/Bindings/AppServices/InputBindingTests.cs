/*
 * Queues key, mouse and touch events, runs a frame and checks what scripts then read through the
 * Input class. Queued events take effect with the next BridgeHost.Frame, so the order of queueing,
 * frame and reading decides each result. An answer of "0" from host.Call means that no value was
 * returned, not the number zero. The input and gyroscope state is static, so tests release what
 * they pressed and reset what they changed.
 */
using System;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.AppServices;

/// <summary>Keys, buttons, axes, mouse, touches and the gyroscope read from scripts, frame by frame.</summary>
[Collection(BridgeHost.Collection)]
public sealed class InputBindingTests : IDisposable
{
    private readonly BindingHost host;

    public InputBindingTests()
    {
        host = AppServiceHost.Start();
        host.Run("Input = S('NimboEngine.Input') Phase = S('NimboEngine.TouchPhase')");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Keys_and_virtual_buttons_are_down_in_one_frame_and_held_after()
    {
        Input.Queue.KeyDown(KeyCode.Space);
        Input.Queue.KeyDown(KeyCode.RightArrow);
        BridgeHost.Frame();
        // The space key also drives the Jump button and the right arrow moves the Horizontal axis
        // to 1, so two key events account for all four values.
        Assert.Equal("4|true|true|true|1", host.Call("Input.GetKeyDown('space'), Input.GetKey('space'), Input.GetButtonDown('Jump'), Input.GetAxis('Horizontal')"));
        // With no new event in this frame the key counts as held but no longer as just pressed.
        BridgeHost.Frame();
        Assert.Equal("3|false|true|false", host.Call("Input.GetKeyDown('space'), Input.GetKey('space'), Input.GetButtonDown('Jump')"));
        Input.Queue.KeyUp(KeyCode.Space);
        BridgeHost.Frame();
        Assert.Equal("2|true|false", host.Call("Input.GetButtonUp('Jump'), Input.GetKey('space')"));

        host.Fails("Input.GetKeyDown(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "LUA_TSTRING"));
        // An unknown axis gives no value at all, unlike an axis at rest, which would read as
        // "1|0".
        Assert.Equal("0", host.Call("Input.GetAxis('Not An Axis')"));
        Input.Queue.KeyUp(KeyCode.RightArrow);
    }

    [Fact]
    public void The_mouse_reports_buttons_and_a_three_number_position()
    {
        Input.Queue.MoveMouse(new Vector2(30f, 40f));
        Input.Queue.SetMouseButton(1, true);
        BridgeHost.Frame();
        // A third number, 0, follows x and y, so scripts receive three values.
        Assert.Equal("3|30|40|0", host.Call("Input.GetMousePosition()"));
        Assert.Equal("3|true|true|false", host.Call("Input.GetMouseButtonDown(1), Input.GetMouseButton(1), Input.GetMouseButtonUp(1)"));
        Input.Queue.SetMouseButton(1, false);
        BridgeHost.Frame();
        Assert.Equal("1|true", host.Call("Input.GetMouseButtonUp(1)"));
    }

    [Fact]
    public void Touches_are_read_by_a_zero_based_index_and_a_wrong_index_gives_nothing()
    {
        Assert.Equal("3|true|false|0", host.Call("Input.GetTouchSupported(), Input.GetTouchPressureSupported(), Input.GetTouchCount()"));
        // Fingers 5 and 6 are read at indexes 0 and 1: scripts pass a position in the touch list,
        // not a finger id.
        Input.Queue.TouchDown(5, new Vector2(10f, 20f));
        Input.Queue.TouchDown(6, new Vector2(50f, 60f));
        BridgeHost.Frame();
        Assert.Equal("1|2", host.Call("Input.GetTouchCount()"));
        Assert.Equal("1|Began", host.Call("Phase[Input.GetTouchPhase(0)]"));
        Assert.Equal("2|50|60", host.Call("Input.GetTouchPosition(1)"));
        Assert.Equal("1|1", host.Call("Input.GetTouchPressure(0)"));
        // One past the end and one before the start. The script gets no value and carries on,
        // while the host records the range error.
        foreach (string index in new[] { "2", "-1" })
        {
            host.Host.ClearLog();
            Assert.Equal("0", host.Call("Input.GetTouchPhase(" + index + ")"));
            Assert.Equal("touch " + index + " of 2", Assert.Single(host.Host.Thrown));
        }

        host.Run("Input.SetMultiTouchEnabled(false)");
        // Turning multi-touch off hides the second finger at once, without another frame.
        Assert.Equal("2|false|1", host.Call("Input.GetMultiTouchEnabled(), Input.GetTouchCount()"));
        host.Run("Input.SetMultiTouchEnabled(true)");
        Input.Queue.TouchUp(5, new Vector2(10f, 20f));
        Input.Queue.TouchUp(6, new Vector2(50f, 60f));
        BridgeHost.Frame();
        // A lifted touch can still be read, as Ended, in the frame that handles its release.
        Assert.Equal("1|Ended", host.Call("Phase[Input.GetTouchPhase(0)]"));
    }

    [Fact]
    public void The_gyroscope_is_a_plain_object_at_rest_whose_attitude_cannot_be_set()
    {
        host.Run("g = Input.GetGyro()");
        Assert.Equal("1|true", host.Call("getmetatable(g) == __ImportClass['NimboEngine.Gyroscope'] and g == Input.GetGyro()"));
        Assert.Equal("3|0|0|0", host.Call("g:GetEulerAttitude()"));
        // The setter accepts three numbers but the attitude stays at zero. Its arguments are still
        // checked, as the refused text below shows.
        Assert.Equal("0", host.Call("g:SetEulerAttitude(10, 20, 30)"));
        Assert.Equal("3|0|0|0", host.Call("g:GetEulerAttitude()"));
        host.Fails("g:SetEulerAttitude('x')", BindingHost.ClassMismatch("LUA_TSTRING", 2, 2, "NimboEngine.Vector3"));
        Assert.Equal("3|0|0|-1", host.Call("g:GetGravity()"));
        Assert.Equal("3|0|0|0", host.Call("g:GetUserAcceleration()"));
        host.Run("g:SetEnabled(true) g:SetUpdateInterval(0.5)");
        Assert.Equal("2|true|0.5", host.Call("g:GetEnabled(), g:GetUpdateInterval()"));
        // Called through the class table with nil in place of the object, the getter returns no
        // value.
        Assert.Equal("0", host.Call("__ImportClass['NimboEngine.Gyroscope'].__Instance.GetEnabled(nil)"));
        Input.gyro.enabled = false;
        Input.gyro.updateInterval = 1f / 60f;
    }
}
