using System;
using NimboEngine;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

/// <summary>Keeps the scene's audio listener at a target, turned to the camera's yaw, whenever the scripts ask.</summary>
public sealed class AudioListenerController : OstraBehaviour, ISetUpOnWake
{
    public AudioListener? AudioListener;
    public Transform? CameraTransform;
    public Transform? TargetTransform;
    public Transform Transform = null!;

    public static AudioListenerController Bind(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        AudioListenerController? c = go.GetComponent<AudioListenerController>();
        return c ? c! : go.AddComponent<AudioListenerController>();
    }

    // Set when the creation step has run; a copy of a woken one starts without it (the flag is not copied).
    [NonSerialized]
    private bool woken;

    bool ISetUpOnWake.HasWoken => woken;

    protected override void Awake()
    {
        AudioListener = GetComponent<AudioListener>();
        Transform = transform;
        if (!AudioListener)
            Debug.LogError("找不到AudioListener组件！" + gameObject.name, gameObject);
        woken = true;
    }

    public void SetCamera(Transform? camera) => CameraTransform = camera;

    public void SetTarget(Transform? target) => TargetTransform = target;

    public void UpdatePosition()
    {
        if (!TargetTransform)
            return;
        Transform.position = TargetTransform!.position;
        Transform camera = CameraTransform ? CameraTransform! : throw new MissingReferenceException("AudioListenerController '" + name + "' has no camera transform");
        Transform.eulerAngles = new Vector3(0f, camera.eulerAngles.y, 0f);
    }
}
