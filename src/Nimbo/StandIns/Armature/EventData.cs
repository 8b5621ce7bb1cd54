namespace Armature;

/// <summary>A named event of the skeleton with the values its keys start from.</summary>
public class EventData
{
    public EventData(string name)
    {
        this.name = name;
    }

    public readonly string name;
    public int Int;
    public float Float;
    public string String = string.Empty;

    public override string ToString() => name;
}
