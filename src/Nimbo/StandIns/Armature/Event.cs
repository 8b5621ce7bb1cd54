namespace Armature;

/// <summary>One firing of an event key: the event, the animation time it sits at and its values.</summary>
public class Event
{
    public Event(float time, EventData data)
    {
        this.time = time;
        this.data = data;
        Int = data.Int;
        Float = data.Float;
        String = data.String;
    }

    public readonly EventData data;
    public readonly float time;
    public int Int;
    public float Float;
    public string String;

    public override string ToString() => data.name;
}
