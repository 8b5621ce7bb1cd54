namespace NimboEngine.PostProcessing;

/// <summary>
/// The fight blur: a radial blur around a point of the image, drawn by the uber pass. Its settings live as long
/// as the camera's behaviour and apply in every frame in which it is on.
/// </summary>
public sealed class QarnFightBlurComponent
{
    public static class Uniforms
    {
        public static readonly int _BlurDataParm = Shader.PropertyToID("_BlurData");
    }

    /// <summary>x, y: the centre; z: the sample distance; w: the sample strength.</summary>
    public Vector4 blurData = new(0f, 0f, 1f, 1f);

    private bool mEnable;

    public bool active => mEnable;

    public void SetBlurCenter(float x, float y)
    {
        blurData.x = x;
        blurData.y = y;
    }

    public void SetBlurSampleDistance(float d) => blurData.z = d;

    public void SetBlurSampleStrength(float s) => blurData.w = s;

    public void SetBlurEnable(bool enable) => mEnable = enable;

    public void Prepare(Material uberMaterial)
    {
        if (!mEnable)
            return;
        uberMaterial.SetVector(Uniforms._BlurDataParm, blurData);
        uberMaterial.EnableKeyword("QARN_FIGHT_BLUR");
    }
}
