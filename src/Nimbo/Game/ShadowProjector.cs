using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Assets.Script.Utils;
using NimboEngine;

/// <summary>
/// Real-time projected shadows: a light camera on this object draws the casters into a texture with the
/// replacement shader, and the projector on the same object casts that texture onto the shadow receivers. Every
/// third frame the light camera is refitted to the main camera's view or to a square around the player.
/// </summary>
public sealed class ShadowProjector : OstraBehaviour
{
    public static List<ShadowProjector> _list = new();
    public static bool is_enable = true;
    public static Transform? playerTransform;
    public static bool bind_event;

    private static readonly Action ReloadHandler = OnReload;

    public Projector? _projector;
    public Camera? _lightCamera;
    public RenderTexture? _shadowTex;
    public Camera? _mainCamera;
    public Shader? shadowReplaceShader;
    public bool isReady;
    public bool followPlayer;
    public float size;

    private bool notFoundLogged;

    public ShadowProjector()
    {
        _list.Add(this);
        // Without a reload entry there is no reload to reset for; a later projector joins once there is one.
        if (!bind_event && Lua4Nimbo.HostWiring.Current.Reload is { } reload)
        {
            reload.AddReloadHandler(ReloadHandler);
            bind_event = true;
        }
    }

    protected override void OnDestroy()
    {
        _list.Remove(this);
        ReleaseTexture();
    }

    private static void OnReload()
    {
        _list = new List<ShadowProjector>();
        is_enable = true;
        playerTransform = null;
        bind_event = false;
        Lua4Nimbo.HostWiring.Current.RemoveReloadHandler(ReloadHandler);
    }

    public static void SetPlayer(Transform? _playerTransform) => playerTransform = _playerTransform;

    /// <summary>
    /// Readies every active projector with the mode and size and clears the inactive ones. Shadows are meant to
    /// come from one projector; more than one readied is reported as an error after all of them were readied.
    /// </summary>
    public static void SetReady(bool followPlayer, float size)
    {
        int readied = 0;
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            ShadowProjector p = _list[i];
            if (!p)
                continue;
            if (!p.isActiveAndEnabled)
            {
                p.isReady = false;
                p.ClearShadow();
                continue;
            }
            p.isReady = true;
            p.followPlayer = followPlayer;
            p.size = size;
            readied++;
            if (is_enable)
            {
                Projector? proj = p.GetComponent<Projector>();
                if (proj)
                    proj!.enabled = true;
                p.ResetShadow();
            }
        }
        if (readied >= 2)
            throw new InvalidOperationException("多个阴影投射器生效");
    }

    public static void SetProjectorEnabled(bool enabled)
    {
        is_enable = enabled;
        foreach (ShadowProjector p in _list.ToArray())
        {
            if (!p)
                continue;
            Projector? proj = p.GetComponent<Projector>();
            if (p.isReady)
            {
                if (proj)
                    proj!.enabled = enabled;
                p.ClearShadow();
                if (enabled)
                    p.ResetShadow();
            }
            else
            {
                p.ClearShadow();
                if (proj)
                    proj!.enabled = false;
            }
        }
    }

    public static void SetCameraCullMask(int mask)
    {
        foreach (ShadowProjector p in _list)
            if (p && p._lightCamera)
                p._lightCamera!.cullingMask = mask;
    }

    public void ResetShadow()
    {
        StopAllCoroutines();
        if (isActiveAndEnabled)
            StartCoroutine(Init());
    }

    public void ClearShadow()
    {
        StopAllCoroutines();
        // The texture goes back to the pool first, so the light camera never draws into a texture it no longer owns.
        ReleaseTexture();
        if (_lightCamera)
        {
            // Destroying waits for the end of the frame; until then the camera must not draw to the screen.
            _lightCamera!.enabled = false;
            Destroy(_lightCamera);
            _lightCamera = null;
        }
    }

    private void ReleaseTexture()
    {
        if (_shadowTex)
        {
            if (_lightCamera)
                _lightCamera!.targetTexture = null;
            RenderTexture.ReleaseTemporary(_shadowTex);
        }
        _shadowTex = null;
    }

    public IEnumerator Init()
    {
        notFoundLogged = false;
        yield return null;
        _projector = GetComponent<Projector>();
        while (true)
        {
            _mainCamera = Camera.main;
            if (_mainCamera)
                break;
            if (!notFoundLogged)
            {
                notFoundLogged = true;
                LogInterface.Info?.Invoke(
                    "没找到主相机：" + Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture));
            }
            yield return new WaitForSeconds(1f);
        }
        if (!_lightCamera)
        {
            _lightCamera = gameObject.AddComponent<Camera>();
            _lightCamera.orthographic = true;
            _lightCamera.cullingMask = EditorSupport.LayerMask.RoleShow;
            _lightCamera.clearFlags = CameraClearFlags.SolidColor;
            _lightCamera.backgroundColor = new Color(0f, 0f, 0f, 0f);
            _shadowTex = RenderTexture.GetTemporary(Math.Max(1, Screen.width), Math.Max(1, Screen.height), 0,
                RenderTextureFormat.ARGB32);
            _shadowTex.filterMode = FilterMode.Bilinear;
            _lightCamera.targetTexture = _shadowTex;
            if (shadowReplaceShader)
                _lightCamera.SetReplacementShader(shadowReplaceShader!, "RenderType");
            if (_projector)
            {
                _projector!.ignoreLayers = ~EditorSupport.LayerMask.ShadowReceiver;
                _projector.material?.SetTexture("_ShadowTex", _shadowTex);
            }
        }
        Debug.Log("阴影初始化完成");
    }

    protected override void LateUpdate()
    {
        if (!isReady || !is_enable || Time.frameCount % 3 != 0 || !_mainCamera || !_lightCamera)
            return;
        if (followPlayer)
        {
            if (!playerTransform)
                return;
            ShadowUtils.SetLightCamera(new Bounds(playerTransform!.position, new Vector3(size, 1f, size)), _lightCamera!);
        }
        else
        {
            ShadowUtils.SetLightCamera(_mainCamera!, _lightCamera!, size);
        }
        if (_projector)
        {
            _projector!.aspectRatio = _lightCamera!.aspect;
            _projector.orthographicSize = _lightCamera.orthographicSize;
            _projector.nearClipPlane = _lightCamera.nearClipPlane;
            _projector.farClipPlane = _lightCamera.farClipPlane;
        }
    }
}
