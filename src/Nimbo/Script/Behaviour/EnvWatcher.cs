using Misc;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// The developer overlay. Its widgets are wired in the scene data, but the overlay is inert: it hides its scene
/// object when created and never becomes the singleton instance.
/// </summary>
public class EnvWatcher : SingletonComponent<EnvWatcher>
{
    public const double Million = 1048576.0;

    public static UIWidget? EnvLabel1;
    public static int Triangles;
    public static int Batches;

    public GameObject? Switch;
    public GameObject? Node;
    public UIWidget? Fps;
    public UIWidget? TimeSlider;
    public UIWidget? Label1;
    public GameObject? QualityUp;
    public GameObject? QualityDown;
    public GameObject? UICameraDebug;
    public GameObject? LuaAllocInfo;
    public GameObject? LuaProfile;
    public GameObject? LuaEndlessLoop;
    public GameObject? LuaHookNewTable;
    public GameObject? HideScene;
    public GameObject? HideSceneT;
    public GameObject? HideGUI;
    public UIWidget? NumericalLabel;

    protected override bool PreAwake()
    {
        gameObject.SetActive(false);
        return false;
    }

    public static void StartNewTableLog() { }

    public static void StopNewTableLog() { }

    public static void SetNumericalLabelText(string? label) { }
}
