/*
 * Script components that turn engine callbacks into Journal lines, so a test can run the engine
 * and compare the order of calls as text. Both write "name:Event" and do nothing else. Probe also
 * covers the frame updates and application events, while StateProbe leaves them out to keep the
 * expected text short.
 */
namespace NimboEngine.Tests.Support;

/// <summary>A script component that records every lifecycle callback in the journal.</summary>
public class Probe : OstraBehaviour
{
    public string Label = "";

    /// <summary>
    /// Worked out at each callback, so a Label set after Awake has run changes only the later
    /// entries; until then the object's name is used.
    /// </summary>
    private string Who => Label.Length > 0 ? Label : gameObject.name;

    protected override void Awake() => Journal.Write(Who + ":Awake");
    protected override void OnEnable() => Journal.Write(Who + ":OnEnable");
    protected override void Start() => Journal.Write(Who + ":Start");
    protected override void FixedUpdate() => Journal.Write(Who + ":FixedUpdate");
    protected override void Update() => Journal.Write(Who + ":Update");
    protected override void LateUpdate() => Journal.Write(Who + ":LateUpdate");
    protected override void OnDisable() => Journal.Write(Who + ":OnDisable");
    protected override void OnDestroy() => Journal.Write(Who + ":OnDestroy");
    /// <summary>
    /// A bool is written as "True" or "False", so a pause reads "name:Pause(True)".
    /// </summary>
    protected override void OnApplicationPause(bool pauseStatus) => Journal.Write(Who + ":Pause(" + pauseStatus + ")");
    protected override void OnApplicationFocus(bool hasFocus) => Journal.Write(Who + ":Focus(" + hasFocus + ")");
    protected override void OnApplicationQuit() => Journal.Write(Who + ":Quit");
}

/// <summary>A probe for the callbacks that run once or on state changes only (no per-frame noise).</summary>
public class StateProbe : OstraBehaviour
{
    protected override void Awake() => Journal.Write(gameObject.name + ":Awake");
    protected override void OnEnable() => Journal.Write(gameObject.name + ":OnEnable");
    protected override void Start() => Journal.Write(gameObject.name + ":Start");
    protected override void OnDisable() => Journal.Write(gameObject.name + ":OnDisable");
    protected override void OnDestroy() => Journal.Write(gameObject.name + ":OnDestroy");
}
