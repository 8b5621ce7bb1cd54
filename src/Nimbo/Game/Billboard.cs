using NimboEngine;

/// <summary>Turns its object every frame to look the way the main camera looks, with the camera's up.</summary>
public sealed class Billboard : OstraBehaviour
{
    protected override void Update()
    {
        Camera? main = Camera.main;
        if (main is null)
            return;
        Quaternion q = main.transform.rotation;
        transform.LookAt(transform.position + q * Vector3.forward, q * Vector3.up);
    }
}
