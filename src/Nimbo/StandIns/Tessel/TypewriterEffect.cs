using System;
using System.Collections.Generic;
using System.Text;
using NimboEngine;

/// <summary>
/// Reveals a label's text a character at a time, <see cref="charsPerSecond"/> per second with extra pauses after
/// sentence ends and line breaks; markup symbols are passed over whole. With <see cref="fadeInTime"/> each new
/// character fades in; with <see cref="keepFullDimensions"/> the hidden rest is printed transparent so the label
/// keeps its final size. <see cref="onFinished"/> runs when all of it shows.
/// </summary>
[RequireComponent(typeof(UILabel))]
public partial class TypewriterEffect : OstraBehaviour
{
    private struct FadeEntry
    {
        public int index;
        public string text;
        public float alpha;
    }

    public static TypewriterEffect? current;

    public int charsPerSecond = 20;
    public float fadeInTime;
    public float delayOnNewLine;
    public float delayOnPeriod;
    public bool keepFullDimensions;
    public UIScrollView? scrollView;
    public List<EventDelegate> onFinished = new();

    [NonSerialized]
    private UILabel? mLabel;

    [NonSerialized]
    private string mFullText = "";

    [NonSerialized]
    private int mCurrentOffset;

    [NonSerialized]
    private float mNextChar;

    [NonSerialized]
    private bool mReset = true;

    [NonSerialized]
    private bool mActive;

    [NonSerialized]
    private readonly List<FadeEntry> mFade = new();

    public bool isActive => mActive;

    /// <summary>The clock the reveal runs on.</summary>
    private float Now()
    {
        float now = RealTime.time;
        OnRevealClock(ref now);
        return now;
    }

    /// <summary>The reveal reads its clock; a different clock may be put in.</summary>
    partial void OnRevealClock(ref float now);

    /// <summary>Starts the reveal again from the first character.</summary>
    public void ResetToBeginning()
    {
        Finish();
        OnRestarting();
        mReset = true;
        mActive = true;
        mNextChar = 0f;
        mCurrentOffset = 0;
        Reveal();
    }

    /// <summary>A restart is under way: the reveal was finished and is about to begin again.</summary>
    partial void OnRestarting();

    /// <summary>Shows the whole text at once and runs the finish list.</summary>
    public void Finish()
    {
        if (!mActive)
            return;
        mActive = false;
        if (!mReset)
        {
            mCurrentOffset = mFullText.Length;
            mFade.Clear();
            mLabel!.text = mFullText;
            OnFinishedEarly();
        }
        if (keepFullDimensions && scrollView)
            scrollView!.UpdatePosition();
        current = this;
        try
        {
            EventDelegate.Execute(onFinished);
        }
        finally
        {
            current = null;
        }
    }

    /// <summary>A running reveal was cut short: the label now shows the full text.</summary>
    partial void OnFinishedEarly();

    protected override void OnEnable()
    {
        bool restart = true;
        OnEnabling(ref restart);
        if (restart)
        {
            mReset = true;
            mActive = true;
        }
    }

    /// <summary>The component is enabled; clear restart to keep a reveal that was set up before.</summary>
    partial void OnEnabling(ref bool restart);

    protected override void OnDisable()
    {
        OnDisabling();
        Finish();
    }

    partial void OnDisabling();

    protected override void Update() => Reveal();

    private void Reveal()
    {
        if (!mActive)
            return;
        if (mReset)
        {
            // The label first: on a destroyed component the engine refuses it before the reveal has changed.
            mLabel = GetComponent<UILabel>();
            mCurrentOffset = 0;
            mReset = false;
            mFullText = mLabel!.processedText;
            mFade.Clear();
            if (keepFullDimensions && scrollView)
                scrollView!.UpdatePosition();
        }
        if (string.IsNullOrEmpty(mFullText))
            return;
        int len = mFullText.Length;
        while (mCurrentOffset < len && mNextChar <= Now())
        {
            int lastOffset = mCurrentOffset;
            charsPerSecond = Mathf.Max(1, charsPerSecond);
            if (mLabel!.supportEncoding)
            {
                bool handled = false, hold = false;
                OnSkipSymbols(ref mCurrentOffset, ref handled, ref hold);
                if (hold)
                    break;
                if (!handled)
                    while (TesselText.ParseSymbol(mFullText, ref mCurrentOffset))
                    {
                    }
            }
            ++mCurrentOffset;
            if (mCurrentOffset > len)
                break;
            float delay = 1f / charsPerSecond;
            // The character just revealed, past any symbols before it.
            int ci = mCurrentOffset - 1;
            char c = ci < len ? mFullText[ci] : '\n';
            if (c == '\n')
            {
                delay += delayOnNewLine;
            }
            else if (ci + 1 == len || mFullText[ci + 1] <= ' ')
            {
                if (c == '.')
                {
                    bool ellipsis = ci >= 2 && mFullText[ci - 1] == '.' && mFullText[ci - 2] == '.';
                    delay += ellipsis ? delayOnPeriod * 3f : delayOnPeriod;
                }
                else if (c == '!' || c == '?')
                {
                    delay += delayOnPeriod;
                }
            }
            if (mNextChar == 0f)
                mNextChar = Now() + delay;
            else
                mNextChar += delay;
            if (fadeInTime != 0f)
            {
                mFade.Add(new FadeEntry { index = lastOffset, alpha = 0f, text = mFullText.Substring(lastOffset, Math.Max(0, mCurrentOffset - lastOffset)) });
            }
            else
            {
                mLabel.text = Partial();
                if (!keepFullDimensions && scrollView)
                    scrollView!.UpdatePosition();
            }
        }
        bool done = mCurrentOffset >= len;
        if (done)
            OnFinishCheck(ref done);
        if (done)
        {
            mLabel!.text = mFullText;
            current = this;
            try
            {
                EventDelegate.Execute(onFinished);
            }
            finally
            {
                current = null;
            }
            mActive = false;
        }
        else if (mFade.Count != 0)
        {
            for (int i = 0; i < mFade.Count;)
            {
                FadeEntry fe = mFade[i];
                fe.alpha += RealTime.deltaTime / fadeInTime;
                if (fe.alpha < 1f)
                {
                    mFade[i] = fe;
                    ++i;
                }
                else
                {
                    mFade.RemoveAt(i);
                }
            }
            if (mFade.Count == 0)
            {
                mLabel!.text = Partial();
            }
            else
            {
                var sb = new StringBuilder();
                for (int i = 0; i < mFade.Count; ++i)
                {
                    FadeEntry fe = mFade[i];
                    if (i == 0)
                        sb.Append(mFullText, 0, fe.index);
                    sb.Append('[').Append(TesselText.EncodeAlpha(fe.alpha)).Append(']').Append(fe.text);
                }
                if (keepFullDimensions)
                    sb.Append("[00]").Append(mFullText, Math.Min(mCurrentOffset, len), len - Math.Min(mCurrentOffset, len));
                mLabel!.text = sb.ToString();
            }
        }
    }

    /// <summary>
    /// Before the next character, symbols at offset are passed over; set handled when done here (offset moved),
    /// and hold to reveal nothing more this frame.
    /// </summary>
    partial void OnSkipSymbols(ref int offset, ref bool handled, ref bool hold);

    /// <summary>All characters show; clear done to keep the reveal running a while longer.</summary>
    partial void OnFinishCheck(ref bool done);

    /// <summary>The shown part, and with full dimensions the rest printed transparent.</summary>
    private string Partial()
    {
        int n = Math.Min(mCurrentOffset, mFullText.Length);
        return keepFullDimensions ? mFullText.Substring(0, n) + "[00]" + mFullText.Substring(n) : mFullText.Substring(0, n);
    }
}
