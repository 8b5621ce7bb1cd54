using System.Collections.Generic;
using System.Globalization;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// Vertical cylinders around scene objects that push movers out: a mover's step keeps its sideways and vertical
/// parts, and its part along the push is replaced by the mean push of the fields it stands in.
/// </summary>
public static class RepulsiveForceField
{
    public enum FieldType
    {
        Cylinder = 0,
    }

    public struct FieldInfo
    {
        public FieldType Type;
        public int Mask;
        public float Strength;
        public Transform Transform;
        public Vector3 Offset;
        public float Radius;
        public float SqrRadius;
    }

    /// <summary>A quarter turn about the vertical: turns a push direction into its horizontal perpendicular.</summary>
    public static readonly Quaternion ToRight = Quaternion.LookRotation(Vector3.right);

    /// <summary>The fields by the instance id of the transform they follow.</summary>
    public static readonly Dictionary<int, FieldInfo> Fields = new();

    // Fields whose transform is gone were reported once; reporting them on every move of every role would
    // flood the log each frame until a script removes them.
    private static readonly HashSet<int> ReportedLost = new();

    public static void AddCylinder(Transform transform, int mask, float strength, Vector3 offset, float radius)
    {
        int key = transform.GetInstanceID();
        ReportedLost.Remove(key);
        Fields[key] = new FieldInfo
        {
            Type = FieldType.Cylinder,
            Mask = mask,
            Strength = strength,
            Transform = transform,
            Offset = offset,
            Radius = radius,
            SqrRadius = radius * radius,
        };
    }

    public static void Remove(Transform transform)
    {
        int key = transform.GetInstanceID();
        ReportedLost.Remove(key);
        if (!Fields.Remove(key))
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "斥力场不存在！{0}", transform.name), transform.gameObject);
    }

    public static bool Correct(Vector3 position, ref Vector3 step, int mask)
    {
        if (Fields.Count == 0)
            return false;
        Vector3 sum = Vector3.zero;
        int count = 0;
        foreach (KeyValuePair<int, FieldInfo> entry in Fields)
        {
            FieldInfo field = entry.Value;
            if ((field.Mask & mask) == 0)
                continue;
            if (!field.Transform)
            {
                if (ReportedLost.Add(entry.Key))
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "对象已失效！{0}", entry.Key));
                continue;
            }
            if (field.Type != FieldType.Cylinder)
            {
                Debug.LogWarning("不认识的类型！" + field.Type);
                continue;
            }
            Vector3 centre = field.Transform.position + field.Offset;
            Vector3 d = position - centre;
            d.y = 0f;
            float s = d.sqrMagnitude;
            if (s > field.SqrRadius - 1e-5f)
                continue;
            float push = Mathf.Min((field.SqrRadius - s) * field.Strength, field.Radius - Mathf.Sqrt(s));
            if (push < 1e-5f)
                continue;
            Vector3 dir = s < 1e-5f ? field.Transform.forward : d.normalized;
            sum += dir * push;
            count++;
        }
        if (count == 0)
            return false;
        Vector3 avg = sum / count;
        Vector3 n = avg.normalized;
        if (n.sqrMagnitude < 1e-5f)
            return false;
        Vector3 r = ToRight * n;
        step = avg + Vector3.Project(step, r) + Vector3.Project(step, Vector3.up);
        return true;
    }
}
