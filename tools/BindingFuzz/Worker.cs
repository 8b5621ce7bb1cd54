using System;
using System.Globalization;
using Lua4Nimbo;
using NimboEngine;
using NimboEngine.SceneManagement;
using Object = NimboEngine.Object;

namespace BindingFuzz;

/// <summary>The component that gives the fuzzer its frames; it lives outside every scene's lifetime.</summary>
internal sealed class FuzzDriver : OstraBehaviour
{
    internal static Fuzzer? Fuzzer;

    protected override void Update() => Fuzzer?.Frame();
}

/// <summary>
/// One worker process: the shipped desktop program's own entry point, headless, with the fuzzer's component added
/// once the start scene is up and the fuzzer listening to the error return and the log.
/// </summary>
internal static class Worker
{
    public static int Run(WorkerOptions options, string install, string data)
    {
        using var status = new StatusFile(options.StatusPath);
        // The crash reporter writes a report of every logged exception and keeps them all; the refusals of a long
        // run would fill the disk (and make the data folder one that takes minutes to delete). Its reports go to a
        // folder of their own, which the fuzzer empties at every seed.
        global::FaultlineAgent.FolderOverride = options.StatusPath + ".crashes";
        var fuzzer = new Fuzzer(options, status, Console.Out);
        FuzzDriver.Fuzzer = fuzzer;
        ObjectHelper.ExceptionReturned = fuzzer.OnExceptionReturned;
        Application.logMessageReceived += fuzzer.OnLog;
        GameObject? driver = null;
        SceneManager.sceneLoaded += (_, _) =>
        {
            fuzzer.OnSceneLoaded();
            if (driver)
                return;
            driver = new GameObject("fuzz-driver");
            Object.DontDestroyOnLoad(driver);
            driver.AddComponent<FuzzDriver>();
        };
        // A quit would end the run; functions that quit are left out (Catalog.Exclusions), and a click on the sample
        // game's quit button, as reachable as any call, is refused as a quit veto would refuse it.
        Application.wantsToQuit += () => false;
        // The engine log's console echo would drown the report.
        Debug.ConsoleOutput = false;
        int code = Nimbo.Desktop.Program.Main(new[]
        {
            "--headless", "--install", install, "--data", data, "--fixed-dt", "0.02",
        });
        if (fuzzer.Done)
            return 0;
        Console.Out.WriteLine("ENDED\tthe program ended (exit code " + code.ToString(CultureInfo.InvariantCulture) + ", exit status "
                              + Application.ExitStatus.ToString(CultureInfo.InvariantCulture) + ") before the seeds were done");
        Console.Out.Flush();
        return 5;
    }
}
