using Newtonsoft.Json.Linq;

namespace NimboEngine.SceneManagement;

/// <summary>The placement of an object of a file: local position, rotation and scale, and further members.</summary>
internal sealed class TransformNode
{
    public TransformNode(ObjectNode owner)
    {
        Owner = owner;
    }

    public ObjectNode Owner { get; }

    /// <summary>A transform type other than the plain one (a rect transform for UI objects).</summary>
    public string? TypeName { get; init; }

    public JToken? Position { get; init; }

    /// <summary>Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w].</summary>
    public JToken? Rotation { get; init; }

    public JToken? Scale { get; init; }

    public JObject? Fields { get; init; }
}
