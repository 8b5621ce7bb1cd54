using System;
using NimboEngine;
using NimboEngine.PostProcessing;

/// <summary>
/// A second camera that draws only the close-up layer into a texture of its own. While focus is on, the main
/// camera's post-processing merges that texture over its image and shows the blur profile, which borrows the
/// main profile's bloom, chromatic aberration, colour grading and fog.
/// </summary>
public sealed class FocusCamera : OstraBehaviour
{
    /// <summary>The focus camera made last.</summary>
    public static FocusCamera? instance;

    public Camera? mainCamera;
    public Camera? focusCamera;
    public bool followChange;
    public PostProcessingProfile? originProfile;
    public PostProcessingProfile? blurProfile;
    public PostProcessingProfile? mainProfile;
    public RenderTexture? mRt;
    public int preAntiAliasing;

    /// <summary>Between <see cref="EnableFocus"/> and <see cref="DisableFocus"/>.</summary>
    public bool inFocus { get; private set; }

    protected override void Awake()
    {
        instance = this;
        mainCamera = Camera.main;
        focusCamera = GetComponent<Camera>();
        if (focusCamera)
            focusCamera!.cullingMask = EditorSupport.LayerMask.CloseUp;
        gameObject.SetActive(false);
        blurProfile = originProfile;
    }

    /// <summary>
    /// Switches focus on; a live <paramref name="profile"/> becomes the blur profile until focus goes off. Asked
    /// again while on, it only takes the new profile and follow setting: the texture and the saved state stay.
    /// </summary>
    public static void EnableFocus(bool followChange, PostProcessingProfile? profile)
    {
        FocusCamera self = Instance();
        PostProcessingBehaviour post = self.MainBehaviour();
        if (profile)
            self.blurProfile = profile;
        else if (!self.blurProfile)
            self.blurProfile = self.originProfile;
        self.followChange = followChange;
        self.focusCamera!.gameObject.SetActive(true);
        self.SyncMainCamera(false);
        if (self.inFocus)
        {
            post.profile = self.blurProfile;
            self.CopyMainModels();
            return;
        }
        self.preAntiAliasing = QualitySettings.antiAliasing;
        QualitySettings.antiAliasing = 0;
        self.mRt = RenderTexture.GetTemporary(Math.Max(1, Screen.width), Math.Max(1, Screen.height), 24,
            RenderTextureFormat.ARGB32, RenderTextureReadWrite.Default, 4);
        self.focusCamera.targetTexture = self.mRt;
        post.SetMergetTexture(self.mRt);
        self.ChangePostProfile();
        self.inFocus = true;
    }

    /// <summary>Switches focus off and puts back what switching it on changed; nothing to do when it is off.</summary>
    public static void DisableFocus()
    {
        FocusCamera self = Instance();
        PostProcessingBehaviour post = self.MainBehaviour();
        if (!self.inFocus)
            return;
        self.blurProfile = self.originProfile;
        self.focusCamera!.gameObject.SetActive(false);
        RenderTexture.ReleaseTemporary(self.mRt);
        self.focusCamera.targetTexture = null;
        self.mRt = null;
        post.SetMergetTexture(null);
        self.ResumePostProfile();
        QualitySettings.antiAliasing = self.preAntiAliasing;
        self.inFocus = false;
    }

    public void SyncMainCamera(bool firstSync)
    {
        Camera main = mainCamera!, focus = focusCamera!;
        focus.fieldOfView = main.fieldOfView;
        focus.farClipPlane = main.farClipPlane;
        focus.nearClipPlane = main.nearClipPlane;
        Transform from = main.transform, to = focus.transform;
        to.position = from.position;
        to.rotation = from.rotation;
        to.localScale = from.localScale;
    }

    public void ChangePostProfile()
    {
        PostProcessingBehaviour post = MainBehaviour();
        mainProfile = post.profile;
        CopyMainModels();
        post.profile = blurProfile;
    }

    public void ResumePostProfile()
    {
        MainBehaviour().profile = mainProfile;
        blurProfile = originProfile;
    }

    protected override void LateUpdate()
    {
        if (followChange)
            SyncMainCamera(false);
    }

    /// <summary>The blur profile shows the main profile's own effect models (the same objects), but its own vignette and blur.</summary>
    private void CopyMainModels()
    {
        if (!blurProfile)
            throw new InvalidOperationException("FocusCamera: no blur profile to show");
        PostProcessingProfile? main = mainProfile ? mainProfile : null;
        blurProfile!.bloom = main?.bloom;
        blurProfile.chromaticAberration = main?.chromaticAberration;
        blurProfile.colorGrading = main?.colorGrading;
        blurProfile.fog = main?.fog;
    }

    private static FocusCamera Instance()
    {
        FocusCamera? self = instance ? instance : null;
        if (self is null || !self.focusCamera)
            throw new InvalidOperationException("FocusCamera: no focus camera in the scene");
        return self;
    }

    private PostProcessingBehaviour MainBehaviour()
    {
        if (!mainCamera)
            throw new InvalidOperationException("FocusCamera: no main camera");
        return mainCamera!.GetComponent<PostProcessingBehaviour>() ??
               throw new InvalidOperationException("FocusCamera: the main camera '" + mainCamera.name + "' has no post-processing behaviour");
    }
}
