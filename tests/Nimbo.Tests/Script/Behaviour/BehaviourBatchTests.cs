/*
 * Compares two ways of running script behaviours' Update and LateUpdate callbacks: many in one
 * native call, and one at a time. World builds a script environment with numbered behaviours whose
 * callbacks append to a script log, and Frame steps the engine once and returns that log. Tests
 * plant one-time actions in ACT that disable, destroy, clone or fail in the middle of a frame,
 * then compare the logs and reports of both ways. Other tests replace the callbacks from host
 * code, during a frame or between frames, and check which ones are called.
 */
using System;
using System.Collections.Generic;
using Lua4Nimbo;
using Lua4Nimbo.LuaBehaviour;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Script.Behaviour;

/// <summary>
/// The per-frame and late calls of neighbouring script behaviours run in one native call. Every scenario runs
/// twice, once that way and once with each callback wrapped by host code (which takes the one-by-one path), and
/// both must give the same calls, in the same order, with the same errors.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class BehaviourBatchTests
{
    // Behaviour n logs "U<n>" in its Update, then runs ACT[n] once; "L<n>" late, "E<n>"/"D<n>" on enable/disable,
    // "X<n>" on destroy.
    private const string Loader = @"
LOG = {}
function log(t) LOG[#LOG + 1] = t end
function take() local s = table.concat(LOG, ' ') LOG = {} return s end
OBJ = __ImportClass['NimboEngine.Object'].__Static
GO = __ImportClass['NimboEngine.GameObject'].__Static
N = 0
B = {}
KEEP = {}
ACT = {}
function dolua()
  local function create(id, component)
    N = N + 1
    local me = N
    B[me] = component
    local m = { nil, function() log('E' .. me) end, function() log('D' .. me) end, nil,
                function() log('U' .. me) local a = ACT[me] ACT[me] = nil if a then a() end end,
                function() log('L' .. me) end, function() log('X' .. me) end }
    KEEP[me] = m
    return { n = me }, m
  end
  return create, create
end
__NimboString('Probe')";

    /// <summary>
    /// Owns one environment and its behaviours for a single run. The loader, the class creator and
    /// the creators it loads must be in place before a behaviour is activated, since activation is
    /// what binds it to its script object.
    /// </summary>
    private sealed class World : IDisposable
    {
        public readonly BridgeHost Host;
        public readonly List<LuaBehaviourUL> Behaviours = new();
        private readonly GameObject creator;

        public World(bool oneByOne, int count = 5)
        {
            Host = new BridgeHost();
            Host.Run(Loader);
            creator = new GameObject("creator");
            Wired.Add<LuaClassCreator>(creator, (w, c) => w with { ClassCreator = c });
            LuaClassCreator.Load();
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("behaviour");
                // Kept inactive until ClassName is set, because binding reads the name on
                // activation.
                go.SetActive(false);
                var b = go.AddComponent<LuaBehaviourUL>();
                b.ClassName = "Probe";
                go.SetActive(true);
                Behaviours.Add(b);
                if (oneByOne)
                {
                    // The present callbacks are copied to locals first. A lambda that read
                    // b.UpdateAction when called would find itself there and recurse without end.
                    // The wrapper is a plain host delegate, which keeps the behaviour out of the
                    // native batch.
                    Action update = b.UpdateAction!, late = b.LateUpdateAction!;
                    b.UpdateAction = () => update();
                    b.LateUpdateAction = () => late();
                }
            }
            // Uses up the first frame and drops its log, including the E entries from activation,
            // so that a test's first Frame call starts from a steady state with an empty log.
            Engine.Step(0.1f);
            Host.Eval("take()");
            Host.ClearLog();
        }

        /// <summary>
        /// Steps one frame and returns the entries logged since the last take, separated by spaces.
        /// A callback may have ended the environment during the step, and then there is no state
        /// left to ask.
        /// </summary>
        public string Frame()
        {
            Engine.Step(0.1f);
            return LuaEnv.IsReady ? Host.Eval("take()") : "(no state)";
        }

        /// <summary>
        /// Behaviours go before the host because their disable and destroy callbacks still call
        /// into the script state. The truth tests skip objects that a scenario has already
        /// destroyed.
        /// </summary>
        public void Dispose()
        {
            foreach (var b in Behaviours)
            {
                if (b)
                    Object.DestroyImmediate(b.gameObject);
            }
            // Behaviours lists only what the constructor made, so objects added by a script during
            // a scenario have to be found by name.
            foreach (var go in Object.FindObjectsOfType<GameObject>())
            {
                if (go.name == "behaviour")
                    Object.DestroyImmediate(go);
            }
            if (creator)
                Object.DestroyImmediate(creator);
            Host.Dispose();
        }
    }

    /// <summary>
    /// Each row gives a name, the script that fills ACT, and the log expected from the next frame.
    /// In "disable a later one", behaviour 2 switches off 4 during its Update: D4 follows U2 at
    /// once, and U4 and L4 are missing. A clone made in mid-frame logs E6 at once but gets no U6 or
    /// L6 in that frame.
    /// </summary>
    public static TheoryData<string, string, string> Scenarios => new()
    {
        { "nothing", "", "U1 U2 U3 U4 U5 L1 L2 L3 L4 L5" },
        { "disable a later one", "ACT[2] = function() B[4]:SetEnabled(false) end", "U1 U2 D4 U3 U5 L1 L2 L3 L5" },
        { "destroy a later one now", "ACT[2] = function() OBJ.DestroyImmediate(B[4]:GetGameObject()) end",
          "U1 U2 D4 X4 U3 U5 L1 L2 L3 L5" },
        { "destroy a later one at the frame's end", "ACT[2] = function() OBJ.Destroy(B[4]:GetGameObject()) end",
          "U1 U2 U3 U4 U5 L1 L2 L3 L4 L5 D4 X4" },
        { "disable an earlier one and itself", "ACT[3] = function() B[1]:SetEnabled(false) B[3]:SetEnabled(false) end",
          "U1 U2 U3 D1 D3 U4 U5 L2 L4 L5" },
        { "disable and enable a later one", "ACT[2] = function() B[4]:SetEnabled(false) B[4]:SetEnabled(true) end",
          "U1 U2 D4 E4 U3 U5 L1 L2 L3 L4 L5" },
        { "add a new one", "ACT[2] = function() CLONE = GO.Clone(B[1]:GetGameObject()) end",
          "U1 U2 E6 U3 U4 U5 L1 L2 L3 L4 L5" },
        { "fail in the middle", "ACT[3] = function() error('boom', 0) end", "U1 U2 U3 U4 U5 L1 L2 L3 L4 L5" },
        { "fail twice after setting the handler",
          "ACT[2] = function() __err_msg_handler = function(m) return 'H: ' .. m end end " +
          "ACT[3] = function() error('first', 0) end ACT[5] = function() error('second', 0) end",
          "U1 U2 U3 U4 U5 L1 L2 L3 L4 L5" },
        { "fail under a handler that is no function", "ACT[2] = function() __err_msg_handler = 42 end " +
          "ACT[3] = function() error('plain', 0) end", "U1 U2 U3 U4 U5 L1 L2 L3 L4 L5" },
        { "fail under a handler from the global table's metatable",
          "ACT[2] = function() setmetatable(_G, { __index = function(t, k) " +
          "if k == '__err_msg_handler' then return function(m) return 'M: ' .. m end end end }) end " +
          "ACT[4] = function() error('meta', 0) end", "U1 U2 U3 U4 U5 L1 L2 L3 L4 L5" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void ABatchedFrameCallsWhatOneByOneCalls(string scenario, string acts, string expected)
    {
        var runs = new List<(string Frame, string Next, string Reported, string Errors)>();
        foreach (bool oneByOne in new[] { false, true })
        {
            using var world = new World(oneByOne);
            if (acts.Length > 0)
                world.Host.Run(acts);
            // The counter is static and keeps growing over the tests, so only the difference
            // across this frame counts. It proves that each run took its intended path; without
            // it, two one-by-one runs would agree and show nothing.
            int entries = LuaBehaviourFrameBatch.Update.NativeEntries;
            string frame = world.Frame();
            int used = LuaBehaviourFrameBatch.Update.NativeEntries - entries;
            Assert.True(oneByOne ? used == 0 : used > 0, scenario + ": native entries " + used);
            string next = world.Frame();
            runs.Add((frame, next, string.Join("|", world.Host.Reported), string.Join("|", world.Host.Errors)));
        }

        // Only the batched run is held against the expected text. The tuple comparison after it
        // covers both frames, the reports and the errors, and so carries the expectation over to
        // the one-by-one run.
        Assert.Equal(expected, runs[0].Frame);
        Assert.Equal(runs[0], runs[1]);
        string reported = runs[0].Reported;
        switch (scenario)
        {
            case "fail in the middle":
                // Level 0 in the script's error call adds no position, so the report starts with
                // the bare message and the default handler's traceback follows.
                Assert.StartsWith("boom\nstack traceback", reported);
                Assert.Equal(reported, runs[0].Errors);
                break;
            case "fail twice after setting the handler":
                Assert.Equal("H: first|H: second", reported);
                break;
            case "fail under a handler that is no function":
                // A handler value that cannot be called is passed over, and the default traceback
                // is used.
                Assert.StartsWith("plain\nstack traceback", reported);
                break;
            case "fail under a handler from the global table's metatable":
                Assert.Equal("M: meta", reported);
                break;
            case "add a new one":
                // The clone made in the frame before now takes part as number 6 in both phases.
                Assert.Equal("U1 U2 U3 U4 U5 U6 L1 L2 L3 L4 L5 L6", runs[0].Next);
                break;
            default:
                Assert.Equal("", reported);
                break;
        }
    }

    [Fact]
    public void EachCallOfALongRunFailsUnderTheHandlerItFinds()
    {
        var reports = new List<string>();
        foreach (bool oneByOne in new[] { false, true })
        {
            using var world = new World(oneByOne, 80);
            // The handler changes while the run is under way: set by 2, it shapes the failures of
            // 40 and 41, and once 70 has cleared it, 75 gets the default traceback. A handler
            // looked up once for the whole run would give a wrong prefix somewhere.
            world.Host.Run("ACT[2] = function() __err_msg_handler = function(m) return 'H: ' .. m end end " +
                           "ACT[40] = function() error('first', 0) end ACT[41] = function() error('next', 0) end " +
                           "ACT[70] = function() __err_msg_handler = nil end ACT[75] = function() error('last', 0) end");
            world.Frame();
            reports.Add(string.Join("|", world.Host.Reported));
        }

        Assert.StartsWith("H: first|H: next|last\nstack traceback", reports[0]);
        Assert.Equal(reports[0], reports[1]);
    }

    [Fact]
    public void ACallbackSetByTheHostDuringTheRunIsTheOneCalled()
    {
        using var world = new World(oneByOne: false);
        var host = world.Host;
        var b = world.Behaviours;
        Action second = b[1].UpdateAction!;
        // Host indexes start at 0 and script numbers at 1, so b[1] is behaviour 2. It logs U2 as
        // before, then replaces the callback of 4 and removes that of 3, both still to come in
        // this frame. Hence H4 stands for U4, and U3 is missing.
        b[1].UpdateAction = () =>
        {
            second();
            b[3].UpdateAction = () => host.Run("log('H4')");
            b[2].UpdateAction = null;
        };

        Assert.Equal("U1 U2 H4 U5 L1 L2 L3 L4 L5", world.Frame());
    }

    [Fact]
    public void CallbacksSetBetweenFramesAreTheOnesCalledNextFrame()
    {
        using var world = new World(oneByOne: false);
        var b = world.Behaviours;
        Assert.Equal("U1 U2 U3 U4 U5 L1 L2 L3 L4 L5", world.Frame());
        // Frames with unchanged callbacks must not raise the plan count.
        int plans = LuaBehaviourFrameBatch.Update.Plans;
        Assert.Equal("U1 U2 U3 U4 U5 L1 L2 L3 L4 L5", world.Frame());
        Assert.Equal(plans, LuaBehaviourFrameBatch.Update.Plans);

        var host = world.Host;
        // Behaviour 4 now runs the first one's callback, so U1 shows up again in fourth place,
        // while 3 is left out. In the late phase behaviour 1 logs L5.
        b[3].UpdateAction = b[0].UpdateAction;
        b[2].UpdateAction = null;
        b[0].LateUpdateAction = b[4].LateUpdateAction;
        // Delegates combine in order, so 'before' is logged ahead of U5 by a single behaviour.
        b[4].UpdateAction = (() => host.Run("log('before')")) + b[4].UpdateAction;

        Assert.Equal("U1 U2 U1 before U5 L5 L2 L3 L4 L5", world.Frame());
        Assert.Equal("U1 U2 U1 before U5 L5 L2 L3 L4 L5", world.Frame());
    }

    [Fact]
    public void AReportThatEndsTheStateLeavesTheRestOfTheFrameWithoutScriptCalls()
    {
        var runs = new List<string>();
        foreach (bool oneByOne in new[] { false, true })
        {
            using var world = new World(oneByOne);
            var host = world.Host;
            var reported = new List<string>();
            string before = "";
            // Only the reload part of the wiring is replaced; the rest stays as the host set it
            // up.
            HostWiring.Use(HostWiring.Current with
            {
                Reload = new ReloadStandIn
                {
                    ShowError = text =>
                    {
                        reported.Add(text);
                        // The log has to be read before the root is destroyed, since that ends the
                        // script state holding it. It shows U1 U2 U3, so behaviours 4 and 5 had
                        // not run when the error was reported.
                        before = host.Eval("take()");
                        Object.DestroyImmediate(host.Root);
                    },
                },
            });
            host.Run("ACT[3] = function() error('boom', 0) end");

            Assert.Equal("(no state)", world.Frame());
            Assert.Equal("U1 U2 U3", before);
            Assert.StartsWith("boom", Assert.Single(reported));
            // A further frame without a state must not bring a second report.
            world.Frame();
            Assert.Single(reported);
            runs.Add(string.Join("|", host.Errors) + "/" + string.Join("|", host.Exceptions));
        }

        Assert.Equal(runs[0], runs[1]);
    }
}
