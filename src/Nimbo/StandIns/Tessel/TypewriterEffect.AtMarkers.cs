using System;

/// <summary>
/// At-markers in a revealed text: when the reveal reaches "[@name]" the handlers of <see cref="AtEvent"/> run
/// with the name and may hold the reveal for the seconds they return. The reveal runs on the frame-limited
/// clock, and a restart made just before enabling is not undone by the enable.
/// </summary>
public partial class TypewriterEffect
{
    public event Func<string, float>? AtEvent;

    private Delegate? mLastAtEvent;
    private Func<string, float>[]? _mAtInvocationList;

    private bool mInitReset;

    /// <summary>The handlers in subscription order, rebuilt only after the event changed; none without handlers.</summary>
    private Func<string, float>[]? mAtInvocationList
    {
        get
        {
            if (ReferenceEquals(AtEvent, mLastAtEvent))
                return _mAtInvocationList;
            mLastAtEvent = AtEvent;
            if (AtEvent == null)
                _mAtInvocationList = null;
            else
            {
                Delegate[] all = AtEvent.GetInvocationList();
                var list = new Func<string, float>[all.Length];
                for (int i = 0; i < all.Length; i++)
                    list[i] = (Func<string, float>)all[i];
                _mAtInvocationList = list;
            }
            return _mAtInvocationList;
        }
    }

    partial void OnRevealClock(ref float now) => now = RealTime.timeLimited;

    partial void OnRestarting() => mInitReset = true;

    partial void OnEnabling(ref bool restart) => restart = !mInitReset;

    partial void OnDisabling() => mInitReset = false;

    partial void OnSkipSymbols(ref int offset, ref bool handled, ref bool hold)
    {
        handled = true;
        for (; ; )
        {
            int next = offset;
            if (!TesselText.ParseSymbol(mFullText, ref next, out string? at))
                return;
            offset = next;
            Func<string, float>[]? handlers = at != null ? mAtInvocationList : null;
            if (handlers == null)
                continue;
            float sum = 0f;
            foreach (Func<string, float> h in handlers)
                sum += h(at!);
            if (sum > 0f)
            {
                mNextChar = Now() + sum;
                hold = true;
                // Nothing more shows while held, not even the text the label had before the reveal began.
                if (fadeInTime == 0f)
                    mLabel!.text = Partial();
                return;
            }
        }
    }

    partial void OnFinishCheck(ref bool done) => done = Now() >= mNextChar;

    partial void OnFinishedEarly()
    {
        Func<string, float>[]? handlers = mAtInvocationList;
        if (handlers == null || !mLabel!.supportEncoding)
            return;
        string text = mFullText;
        for (int i = 0; i < text.Length;)
        {
            int next = i;
            if (TesselText.ParseSymbol(text, ref next, out string? at))
            {
                if (at != null)
                    foreach (Func<string, float> h in handlers)
                        h(at);
                i = next;
                continue;
            }
            int bracket = text.IndexOf('[', i + 1);
            if (bracket < 0)
                break;
            i = bracket;
        }
    }
}
