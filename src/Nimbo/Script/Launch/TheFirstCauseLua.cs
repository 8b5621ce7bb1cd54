using System;
using System.Collections;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using NimboEngine;
using RuVev.Lua;
using RuVev.Lua.Helper;

namespace Lua4Nimbo;

/// <summary>
/// The first link of the script side of start-up: once the bundle loader is ready it hands the bundle paths and the
/// bundle key material to the native first-script runner, which runs the first script from the bundles.
/// </summary>
public class TheFirstCauseLua : OstraBehaviour
{
    public const string FirstLuaScript = "the_first_cause.bytes";
    public const string FirstLuaPath = "lua/" + FirstLuaScript;

    /// <summary>Why the update folder goes when the first script failed.</summary>
    public const string LoadFailedReason = "加载失败，删除更新文件";

    private const string PathExpression =
        @"^((jar:)?(file://)?[^!]+\!(?=/|assets/)/?(?<InAPKPath>assets/.+)|(file://)?(?<FileSystemPath>.+))$";

    private static readonly Regex PathRegex = new(PathExpression,
        RegexOptions.IgnoreCase | RegexOptions.ExplicitCapture | RegexOptions.Singleline);

    /// <summary>True once a start-up run has finished, whether the first script succeeded or its failure was handled.</summary>
    public static bool IsReady;

    // The main state the last finished run ran on: what the class creator waits for, so that after a reload it
    // never loads its script before the new first script has run on the new state.
    private static LuaState? ranOn;

    // Failures of the first script in a row. The first one deletes the update and reloads onto the installed
    // bundles; when those fail as well, reloading again would only fail again behind the reloading screen, and the
    // content's own error screen cannot help either: the scripts behind it are the ones that cannot run.
    private static int failuresInARow;

    // Whether the first script of the last finished run returned without an error.
    private static bool succeeded;

    /// <summary>True when a start-up run has finished on <paramref name="state"/>.</summary>
    public static bool HasRunOn(LuaState? state) => IsReady && state != null && ReferenceEquals(ranOn, state);

    /// <summary>True when a start-up run has finished on <paramref name="state"/> and its first script succeeded.</summary>
    public static bool SucceededOn(LuaState? state) => HasRunOn(state) && succeeded;

    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Run()
    {
        FaultlineAgent.ConfigDebugMode(false);
        FaultlineAgent.EnableExceptionHandler();
        FaultlineAgent.ConfigAutoReportLogLevel(LogSeverity.LogException);
        FaultlineAgent.PrintLog(LogSeverity.LogInfo, "Init the faultline sdk");
        Screen.sleepTimeout = SleepTimeout.NeverSleep;

        while (!ScriptBundleLoader.IsReady)
            yield return null;

        if (!AndroidOBBHelper.Validate())
        {
            NimboEngine.Debug.LogError("AndroidOBB检验不通过");
            yield break;
        }

        RunFirstScript();

        // A failure after a reload goes to the error screen, which can only come up once that reload has finished.
        if (pendingError != null)
        {
            while (Misc.ApplicationStatus.IsReloading)
                yield return null;
            string error = pendingError;
            pendingError = null;
            HostWiring.Current.ShowErrorReload(error);
        }
    }

    private static string? pendingError;

    /// <summary>Runs the first script on the main state now, the bundle loader being ready.</summary>
    internal static void RunFirstScript()
    {
        LuaState state = LuaEnv.MainState ?? throw new InvalidOperationException("the script environment has no main state");
        using (var restore = new StackRestore(state))
        {
            IntPtr l = state.L;
            lua.PushCClosure(l, lua.LuaErrorHandler, 0);
            lua.luaA_createtable(l, 16, 1);
            int table = lua.luaA_gettop(l);

            // The 8-byte block is used once: it is forgotten at the loader as it is taken.
            byte[]? localize = ScriptBundleLoader.Localize;
            ScriptBundleLoader.Localize = null;
            try
            {
                if (localize == null || localize.Length != ScriptBundleKeys.BlockSize)
                    throw new InvalidOperationException("the bundle loader has no key block to hand over");
                byte[] key = ScriptBundleKeys.KeyBlock(localize);

                IReadOnlyList<string> paths = ScriptBundleLoader.LocalizePaths;
                for (int i = 0; i < paths.Count; i++)
                {
                    lua.luaA_pushstring(l, LocalizePath(paths[i]));
                    // A store that fails (no memory under the limit) pops the value and is logged by the library.
                    _ = lua.luaA_rawseti32(l, table, i + 1);
                }

                lua.luaA_pushstring(l, "try");
                lua.luaA_pushboolean(l, ScriptBundleLoader.NeedTryLocalizePaths ? 1 : 0);
                lua.luaA_rawset(l, table);

                ScriptBundleKeys.RefillScriptBlock(localize);

                lua.luaA_pushstring(l, "key");
                lua.luaA_pushbytes(l, key);
                lua.luaA_rawset(l, table);
                Array.Clear(key);

                lua.luaA_pushstring(l, FirstLuaPath);
                lua.luaA_pushbytes(l, localize);
            }
            finally
            {
                if (localize != null)
                    Array.Clear(localize);
            }

            lua.luaA_elp_setinstall(Application.InstallPath);
            succeeded = false;
            int status;
            if (!CallDepth.TryEnter(l, out CallDepth depth))
                return;
            using (depth)
                status = lua.luaA_elp_run(l);
            if (status != 0)
            {
                string error = lua.ToStringSafe(l, -1);
                bool wrongKey = lua.luaA_elp_failure() == lua.LUAA_ELP_WRONG_KEY;
                NimboEngine.Debug.LogException(new LuaException(error));
                OnFailure(error, wrongKey, interrupted: System.Threading.Volatile.Read(ref CallDepth.Held) == l);
            }
            else
            {
                failuresInARow = 0;
                succeeded = true;
            }
        }

        ranOn = state;
        IsReady = true;
    }

    private static void OnFailure(string error, bool wrongKey, bool interrupted)
    {
        failuresInARow++;
        HostWiring wiring = HostWiring.Current;
        bool removedUpdate = ScriptBundleLoader.DeleteBundleUpdate(LoadFailedReason);
        bool canReload = wiring.CanReload();
        // Interrupted by a save in a watched run: that save's reload starts the game anew, from the error screen; a
        // retry now would run the old install's first script again.
        if (interrupted && wiring.Watched && canReload)
            pendingError = error;
        else if (failuresInARow == 1 && canReload)
        {
            wiring.StartReload();
        }
        else if ((removedUpdate || wiring.Watched) && canReload)
        {
            // What the reload from the error screen runs differs from what failed: it may yet start the game. A watched
            // run's content is the author's to mend while the game runs: the next save that mends it reloads from there.
            pendingError = error;
        }
        else
        {
            wiring.ReportScriptError(error);
            StartupFailure.Fail(StartupFailure.FirstScriptExitStatus, CannotStart(error, wrongKey));
        }
    }

    /// <summary>The line of a run that ends because its first script cannot run.</summary>
    internal static string CannotStart(string error, bool wrongKey)
    {
        string line = "the game cannot start: its first script " + FirstLuaPath + " fails: " +
                      HostWiring.ScriptErrorMessage(error).Trim();
        if (!wrongKey)
            return line;
        // The seeds are secrets of the build: say which setting to mend, never its value.
        return line + "; set " + ScriptBundleKeys.SeedsVariable + " to the seeds the bundles were packed with" +
               (ScriptBundleKeys.SeedsSet
                   ? " (it is set to others now), or unset it for bundles packed without it"
                   : " (it is not set now)");
    }

    /// <summary>The form of a bundle path that the first-script runner is handed.</summary>
    public static string LocalizePath(string? path)
    {
        string text = (path ?? string.Empty).Replace('\\', '/');
        Match match = PathRegex.Match(text);
        if (!match.Success)
            return string.Empty;
        Group inPackage = match.Groups["InAPKPath"];
        if (inPackage.Success)
            return text.Contains("obb", StringComparison.Ordinal) ? text : inPackage.Value;
        return match.Groups["FileSystemPath"].Value;
    }
}
