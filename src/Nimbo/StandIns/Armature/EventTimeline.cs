using System.Collections.Generic;

namespace Armature;

/// <summary>Events keyed in time. They do not pose; the animation state collects those its time passes.</summary>
public class EventTimeline
{
    public EventTimeline(int frameCount)
    {
        events = new Event[frameCount];
    }

    public readonly Event[] events;

    /// <summary>Adds the events keyed after <paramref name="lastTime"/> and at or before <paramref name="time"/>, in time order.</summary>
    public void Collect(float lastTime, float time, List<Event> fired)
    {
        foreach (Event e in events)
        {
            if (e.time > lastTime && e.time <= time)
                fired.Add(e);
        }
    }
}
