using NimboEngine;

public static partial class TesselMath
{
    /// <summary>
    /// Slows the velocity as a spring of that strength would over deltaTime and returns the distance covered
    /// meanwhile; the closed form of stepping once per millisecond, so the result does not depend on the frame rate.
    /// </summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime > 1f)
            deltaTime = 1f;
        float factor = 1f - strength * 0.001f;
        int ms = Mathf.RoundToInt(deltaTime * 1000f);
        float total = Mathf.Pow(factor, ms);
        Vector3 covered = velocity * ((total - 1f) / Mathf.Log(factor));
        velocity *= total;
        return covered * 0.06f;
    }

    public static Vector2 SpringDampen(ref Vector2 velocity, float strength, float deltaTime)
    {
        var v = new Vector3(velocity.x, velocity.y, 0f);
        Vector3 covered = SpringDampen(ref v, strength, deltaTime);
        velocity = new Vector2(v.x, v.y);
        return new Vector2(covered.x, covered.y);
    }

    /// <summary>The same exponential slowing on a single value.</summary>
    public static float SpringDampen(ref float velocity, float strength, float deltaTime)
    {
        var v = new Vector3(velocity, 0f, 0f);
        Vector3 covered = SpringDampen(ref v, strength, deltaTime);
        velocity = v.x;
        return covered.x;
    }

    /// <summary>A screen position (pixels) in the space of relativeTo, through the camera that draws it.</summary>
    public static Vector2 ScreenToPixels(Vector2 pos, Transform relativeTo)
    {
        int layer = relativeTo.gameObject.layer;
        UICamera? uic = UICamera.FindCameraForLayer(layer);
        if (!uic)
            return pos;
        Vector3 world = uic!.cachedCamera.ScreenToWorldPoint(new Vector3(pos.x, pos.y, 0f));
        Vector3 local = relativeTo.InverseTransformPoint(world);
        return new Vector2(local.x, local.y);
    }
}
