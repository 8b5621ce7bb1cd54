using System;
using System.Collections.Generic;
using System.Reflection;
using NimboEngine;

/// <summary>
/// A call to make when something happens: either a C# callback, or a method named on a target component (as
/// scene data stores it). Lists of them are executed in order; one-shot entries leave the list after running.
/// </summary>
[Serializable]
public partial class EventDelegate
{
    public delegate void Callback();

    [SerializeField]
    private OstraBehaviour? mTarget;

    [SerializeField]
    private string? mMethodName;

    public bool oneShot;

    [NonSerialized]
    private Callback? mCachedCallback;

    [NonSerialized]
    private bool mRawDelegate;

    public EventDelegate()
    {
    }

    public EventDelegate(Callback call)
    {
        Set(call);
    }

    public EventDelegate(OstraBehaviour target, string methodName)
    {
        Set(target, methodName);
    }

    public OstraBehaviour? target
    {
        get => mTarget ? mTarget : null;
        set
        {
            mTarget = value;
            mCachedCallback = null;
            mRawDelegate = false;
        }
    }

    public string? methodName
    {
        get => mMethodName;
        set
        {
            mMethodName = value;
            mCachedCallback = null;
            mRawDelegate = false;
        }
    }

    /// <summary>Whether there is something to call (a callback, or a live target with a method name).</summary>
    public bool isValid => (mRawDelegate && mCachedCallback != null) || (mTarget && !string.IsNullOrEmpty(mMethodName));

    /// <summary>Whether executing would call something now: the target is also enabled on an active object.</summary>
    public bool isEnabled
    {
        get
        {
            if (mRawDelegate && mCachedCallback != null)
                return true;
            return mTarget && mTarget!.isActiveAndEnabled && !string.IsNullOrEmpty(mMethodName);
        }
    }

    public void Set(Callback? call)
    {
        Clear();
        if (call == null)
            return;
        if (call.Target is OstraBehaviour mb)
        {
            mTarget = mb;
            mMethodName = call.Method.Name;
        }
        mCachedCallback = call;
        mRawDelegate = true;
    }

    public void Set(OstraBehaviour? target, string? methodName)
    {
        Clear();
        mTarget = target;
        mMethodName = methodName;
    }

    public void Clear()
    {
        mTarget = null;
        mMethodName = null;
        mCachedCallback = null;
        mRawDelegate = false;
    }

    /// <summary>Calls the callback or the named method; false when there was nothing to call.</summary>
    public bool Execute()
    {
        Callback? call = Get();
        if (call == null)
            return false;
        call();
        return true;
    }

    private Callback? Get()
    {
        if (mRawDelegate)
            return mCachedCallback;
        if (mCachedCallback == null && mTarget && !string.IsNullOrEmpty(mMethodName))
        {
            MethodInfo? m = mTarget!.GetType().GetMethod(mMethodName!, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                null, Type.EmptyTypes, null);
            if (m == null || m.ReturnType != typeof(void))
            {
                Debug.LogError("Could not find method '" + mMethodName + "' on " + mTarget.GetType(), mTarget);
                return null;
            }
            mCachedCallback = (Callback)Delegate.CreateDelegate(typeof(Callback), mTarget, m);
        }
        return mTarget ? mCachedCallback : null;
    }

    public override string ToString()
    {
        if (mTarget)
            return mTarget!.GetType().Name + "/" + mMethodName;
        return mRawDelegate ? "[delegate]" : "[none]";
    }

    public override bool Equals(object? obj)
    {
        if (obj == null)
            return !isValid;
        if (obj is Callback cb)
            return mRawDelegate && cb.Equals(mCachedCallback);
        if (obj is EventDelegate del)
            return ReferenceEquals(mTarget, del.mTarget) && string.Equals(mMethodName, del.mMethodName)
                && (!mRawDelegate || !del.mRawDelegate || Equals(mCachedCallback, del.mCachedCallback));
        return false;
    }

    public override int GetHashCode() => mMethodName?.GetHashCode(StringComparison.Ordinal) ?? 0;

    /// <summary>
    /// Runs every entry of the list in order, then removes the one-shot ones that ran. Entries added or removed
    /// while the list runs are handled safely; a failing entry is logged and the others still run.
    /// </summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list == null)
            return;
        for (int i = 0; i < list.Count;)
        {
            EventDelegate del = list[i];
            bool ran = false;
            try
            {
                ran = del != null && del.Execute();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            if (i >= list.Count || !ReferenceEquals(list[i], del))
                continue; // the entry removed itself or others; carry on from the same place
            if (ran && del!.oneShot)
            {
                list.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    public static bool IsValid(List<EventDelegate>? list)
    {
        if (list == null)
            return false;
        foreach (EventDelegate del in list)
            if (del != null && del.isValid)
                return true;
        return false;
    }

    /// <summary>Makes the callback the list's only entry.</summary>
    public static EventDelegate Set(List<EventDelegate> list, Callback callback)
    {
        ArgumentNullException.ThrowIfNull(list);
        var del = new EventDelegate(callback);
        list.Clear();
        list.Add(del);
        return del;
    }

    public static void Set(List<EventDelegate> list, EventDelegate del)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        list.Add(del);
    }

    public static EventDelegate Add(List<EventDelegate> list, Callback callback) => Add(list, callback, false);

    /// <summary>Adds the callback unless the list has it already (then returns that entry).</summary>
    public static EventDelegate Add(List<EventDelegate> list, Callback callback, bool oneShot)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (EventDelegate existing in list)
            if (existing != null && existing.Equals(callback))
                return existing;
        var del = new EventDelegate(callback) { oneShot = oneShot };
        list.Add(del);
        return del;
    }

    public static void Add(List<EventDelegate> list, EventDelegate ev) => Add(list, ev, ev.oneShot);

    public static void Add(List<EventDelegate> list, EventDelegate ev, bool oneShot)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(ev);
        foreach (EventDelegate existing in list)
            if (existing != null && existing.Equals(ev))
                return;
        var copy = new EventDelegate { mTarget = ev.mTarget, mMethodName = ev.mMethodName, mCachedCallback = ev.mCachedCallback, mRawDelegate = ev.mRawDelegate, oneShot = oneShot };
        list.Add(copy);
    }

    public static bool Remove(List<EventDelegate>? list, Callback callback)
    {
        if (list == null)
            return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && list[i].Equals(callback))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public static bool Remove(List<EventDelegate>? list, EventDelegate ev)
    {
        if (list == null)
            return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && list[i].Equals(ev))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
