using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// An event listener that also keeps an ordered list of click callbacks. It never runs the list itself: the
/// click bridge installs one handler in the inherited click delegate and runs the list under the window's lock.
/// </summary>
public partial class UIEventListenerEx : UIEventListener
{
    public delegate void VoidDelegateEx(BtnLock btnLock, bool activeInHierarchy);

    public List<VoidDelegateEx> onClickExList = new();

    /// <summary>The extended listener of the object, added when missing; a plain listener there does not count.</summary>
    public static UIEventListenerEx GetEx(GameObject go)
    {
        UIEventListenerEx? listener = go.GetComponent<UIEventListenerEx>();
        return listener ? listener! : go.AddComponent<UIEventListenerEx>();
    }

    /// <summary>
    /// The click lock of one window root: how many callbacks of the accepted click still hold it, which button
    /// took it, and after which real time a blocked click is worth reporting. The time never releases it.
    /// </summary>
    public sealed class BtnLock
    {
        private int mProcessCount;

        public GameObject? mTarget { get; private set; }

        public float LimitTime { get; private set; }

        /// <summary>Takes the lock for that many callbacks; the count replaces any earlier one.</summary>
        public void Lock(int processCount, GameObject? targetObject)
        {
            mProcessCount = processCount;
            mTarget = targetObject;
            LimitTime = Time.realtimeSinceStartup + 5.0f;
        }

        public void Unlock()
        {
            if (mProcessCount == 0)
                return;
            mProcessCount--;
            if (mProcessCount == 0)
                mTarget = null;
        }

        public bool IsLocked() => mProcessCount != 0;
    }
}
