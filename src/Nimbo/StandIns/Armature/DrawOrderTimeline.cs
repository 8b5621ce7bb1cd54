using System;

namespace Armature;

/// <summary>
/// The order the slots are drawn in. Each key holds until the next (no blending: an order cannot be half applied);
/// a null key is the setup order. Blended like attachments: a key only shows at weight one half or more.
/// </summary>
public class DrawOrderTimeline : Timeline
{
    public DrawOrderTimeline(int frameCount)
        : base(frameCount, 0)
    {
        drawOrders = new int[frameCount][];
    }

    /// <summary>For each key, the slot indices back to front; null for the setup order.</summary>
    public readonly int[]?[] drawOrders;

    public void SetFrame(int frame, float time, int[]? drawOrder)
    {
        SetFrame(frame, time, true);
        drawOrders[frame] = drawOrder;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        // A time that is no number (a track clock run out of range) poses as one before the first key.
        if (times.Length == 0 || !(time >= times[0]) || alpha < 0.5f)
        {
            if (blend == MixBlend.Setup)
                SetOrder(skeleton, null);
            return;
        }
        int frame = Array.BinarySearch(times, time);
        if (frame < 0)
            frame = ~frame - 1;
        while (frame < times.Length - 1 && times[frame + 1] <= time)
            frame++;
        SetOrder(skeleton, drawOrders[frame]);
    }

    private static void SetOrder(Skeleton skeleton, int[]? order)
    {
        skeleton.drawOrder.Clear();
        if (order == null)
        {
            skeleton.drawOrder.AddRange(skeleton.slots);
            return;
        }
        foreach (int i in order)
            skeleton.drawOrder.Add(skeleton.slots[i]);
    }

    /// <summary>
    /// The full order that moves each listed slot by its offset from its setup place, the other slots keeping their
    /// setup order in the places left; null when the moves do not fit, with the reason and the move at fault.
    /// </summary>
    public static int[]? Resolve(int slotCount, (int slot, int offset)[] moves, out string? fault, out int badMove)
    {
        badMove = -1;
        var order = new int[slotCount];
        Array.Fill(order, -1);
        var moved = new bool[slotCount];
        for (int m = 0; m < moves.Length; m++)
        {
            (int slot, int offset) = moves[m];
            badMove = m;
            if (moved[slot])
            {
                fault = "moved twice";
                return null;
            }
            moved[slot] = true;
            long target = (long)slot + offset;
            if (target < 0 || target >= slotCount)
            {
                fault = "offset " + offset + " does not fit the order of " + slotCount + " slots";
                return null;
            }
            if (order[target] >= 0)
            {
                fault = "offset " + offset + " moves it to place " + target + ", taken by another slot";
                return null;
            }
            order[target] = slot;
        }
        badMove = -1;
        int next = 0;
        for (int place = 0; place < slotCount; place++)
        {
            if (order[place] >= 0)
                continue;
            while (moved[next])
                next++;
            order[place] = next++;
        }
        fault = null;
        return order;
    }
}
