using NimboEngine;
using Random = NimboEngine.Random;

/// <summary>Keeps its object facing the main camera, with a roll of its own, refreshed every fifth frame.</summary>
public sealed class FaceToCamera : OstraBehaviour
{
    public int FrameCount;

    /// <summary>Roll about the viewing axis in degrees, drawn once when the component is made.</summary>
    public float RotationZ = Random.Range(0f, 360f);

    protected override void Update()
    {
        if (FrameCount % 5 == 0)
            DoFace();
        FrameCount++;
        if (FrameCount == 1000)
            FrameCount = 0;
    }

    public void DoFace()
    {
        Camera? main = Camera.main;
        if (main is null)
            return;
        Vector3 back = -main.transform.forward;
        transform.forward = back;
        transform.RotateAround(transform.position, back, RotationZ);
    }
}
