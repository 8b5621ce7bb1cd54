/*
 * Plays a role's sounds and keeps one-shot counts on two levels: static maps shared by all roles,
 * and pooled maps of the role's own share. Play and PlayOneShot both pass CheckPlay, but only
 * PlayOneShot books the clip in the maps, and it enables the component so that Update can take
 * ended clips off again. Delayed one-shots wait in DelayList until DelayRoutine, run by the task
 * manager, hands them to PlayOneShot. ClearAllInt, reached from OnDisable and ClearAll, takes the
 * role's share back out of the shared totals, so it has to run while PlayClipNumMap is still
 * filled.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Misc.Pool;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// The sound player of one role over its object's audio source: one-shots under limits shared by every role (how
/// many copies of a clip may sound at once, how long after the end of its last one-shot a clip may sound again),
/// one-shots after a delay, and one main clip stopped by the id its play returned. Time is real time since start-up;
/// a clip is known by its instance id. The component runs its per-frame bookkeeping only while one-shots are pending.
/// </summary>
public sealed class RoleAudioSource : OstraBehaviour
{
    public const int DefaultPriority = 128;

    /// <summary>How long a clip's replay gap is remembered after its end.</summary>
    private const float TimeMapKeep = 60f;

    public static int LastPlayId;
    public static int CurrentFrameCount;
    /// <summary>
    /// Clip id to the expected end of its latest one-shot, on the clock of Now; CheckPlay measures
    /// the replay gap from it.
    /// </summary>
    public static readonly Dictionary<int, float> PlayClipTimeMap = new();
    public static readonly Dictionary<int, int> TotalPlayClipNumMap = new();
    /// <summary>
    /// Scratch list shared by both passes of Update. Each pass has to leave it empty, or the next
    /// would remove the wrong keys.
    /// </summary>
    public static readonly List<int> RemoveKey = new();

    public struct DelayInfo
    {
        public AudioClip Clip;
        public float Volume;
        /// <summary>
        /// A point on the clock of Now, not a duration.
        /// </summary>
        public float StartTime;
        public float Pitch;
        public int MaxPlayClipNum;
        public float MinPlayTime;
    }

    public bool HasSource;
    public AudioSource? Source;
    public List<DelayInfo>? DelayList;
    public IEnumerator? Routine;
    public bool Ready;
    /// <summary>
    /// This role's share of TotalPlayClipNumMap, taken from the pool at the first one-shot.
    /// </summary>
    public Dictionary<int, int>? PlayClipNumMap;
    public Dictionary<int, float>? PlayingClip;

    public static RoleAudioSource Bind(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        RoleAudioSource? r = go.GetComponent<RoleAudioSource>();
        return r ? r! : go.AddComponent<RoleAudioSource>();
    }

    /// <summary>Forgets every role's shared counts and ids; for a fresh start of the world.</summary>
    internal static void ResetShared()
    {
        LastPlayId = 0;
        CurrentFrameCount = 0;
        PlayClipTimeMap.Clear();
        TotalPlayClipNumMap.Clear();
        RemoveKey.Clear();
    }

    private static float Now => Time.realtimeSinceStartup;

    protected override void Awake()
    {
        Source = GetComponent<AudioSource>();
        // Cached once here; CheckPlay and PlayOneShotDelay read this flag, while the other methods
        // test Source itself.
        HasSource = Source;
        enabled = false;
        // Set after the component is switched off, so an OnDisable caused by that switch skips
        // ClearAllInt.
        Ready = true;
    }

    protected override void OnDisable()
    {
        if (Ready)
            ClearAllInt();
    }

    /// <summary>
    /// The null checks matter because containers are taken only on first use, and freeing null
    /// would lower the pool's counter and throw. Freeing by ref also nulls DelayList, which
    /// DelayRoutine takes as its sign to end.
    /// </summary>
    protected override void OnDestroy()
    {
        if (PlayClipNumMap != null)
            Pool<int, int>.Dictionary.Free(ref PlayClipNumMap);
        if (PlayingClip != null)
            Pool<int, float>.Dictionary.Free(ref PlayingClip);
        if (DelayList != null)
            Pool<DelayInfo>.List.Free(ref DelayList);
    }

    private AudioSource RequireSource() =>
        Source ? Source! : throw new MissingReferenceException("RoleAudioSource '" + name + "' has no AudioSource");

    private bool CheckPlay(AudioClip clip, int maxPlayClipNum, float minPlayTime, out int id)
    {
        id = clip.GetInstanceID();
        if (!HasSource)
            return false;
        switch (clip.loadState)
        {
            case AudioDataLoadState.Loaded:
                break;
            case AudioDataLoadState.Failed:
                return false;
            // A clip that is not loaded yet passes only if it loads in the background.
            default:
                if (!clip.loadInBackground)
                    return false;
                break;
        }
        // A negative limit means no limit, and 0 refuses every time. With a limit of 2, a third
        // copy is refused while the total stands at 2.
        if (maxPlayClipNum >= 0 && TotalPlayClipNumMap.GetValueOrDefault(id) >= maxPlayClipNum)
            return false;
        // The gap must be exceeded, not just reached: for an end at 10 s and a gap of 0.5 s, 10.5
        // s is still refused and 10.6 s passes.
        if (minPlayTime > 0f && PlayClipTimeMap.TryGetValue(id, out float end) && !(Now - end > minPlayTime))
            return false;
        return true;
    }

    /// <summary>Plays the clip as the role's main sound; the play id, or 0 when refused.</summary>
    public int Play(AudioClip clip, float volume, float pitch, int maxPlayClipNum, float minPlayTime)
    {
        if (clip is null || !clip)
            throw new ArgumentNullException(nameof(clip), "RoleAudioSource.Play needs a clip");
        if (!CheckPlay(clip, maxPlayClipNum, minPlayTime, out _))
            return 0;
        AudioSource source = Source!;
        if (source.isPlaying)
            source.Stop();
        source.clip = clip;
        source.pitch = pitch;
        source.volume = volume;
        source.Play();
        // Incremented before it is returned, so the first id is 1 and 0 stays free to mean
        // refused.
        return ++LastPlayId;
    }

    /// <summary>Stops the main sound when <paramref name="id"/> is the latest play id of any role.</summary>
    public void Stop(int id)
    {
        if (id == 0 || id != LastPlayId)
            return;
        AudioSource source = RequireSource();
        source.Stop();
        source.clip = null;
    }

    internal void PlayOneShot(AudioClip clip, float volume, float pitch, int maxPlayClipNum, float minPlayTime)
    {
        if (clip is null || !clip)
            throw new ArgumentNullException(nameof(clip), "RoleAudioSource one-shots need a clip");
        if (!CheckPlay(clip, maxPlayClipNum, minPlayTime, out int id))
            return;
        AudioSource source = Source!;
        source.pitch = pitch;
        PlayClipNumMap ??= Pool<int, int>.Dictionary.New();
        PlayingClip ??= Pool<int, float>.Dictionary.New();
        // Role count and shared total rise together, so ClearAllInt can later subtract exactly
        // this role's part.
        PlayClipNumMap[id] = PlayClipNumMap.GetValueOrDefault(id) + 1;
        TotalPlayClipNumMap[id] = TotalPlayClipNumMap.GetValueOrDefault(id) + 1;
        float end = Now + clip.length;
        PlayClipTimeMap[id] = end;
        PlayingClip[id] = end;
        enabled = true;
        source.PlayOneShot(clip, volume);
    }

    /// <summary>
    /// The limits are not checked when a delayed sound is queued, only when it falls due and
    /// reaches PlayOneShot.
    /// </summary>
    public void PlayOneShotDelay(AudioClip clip, float volume, float delay, float pitch, int maxPlayClipNum, float minPlayTime)
    {
        if (!HasSource)
            return;
        if (delay <= 0f)
        {
            PlayOneShot(clip, volume, pitch, maxPlayClipNum, minPlayTime);
            return;
        }
        DelayList ??= Pool<DelayInfo>.List.New();
        DelayList.Add(new DelayInfo
        {
            Clip = clip, Volume = volume, StartTime = Now + delay, Pitch = pitch, MaxPlayClipNum = maxPlayClipNum,
            MinPlayTime = minPlayTime,
        });
        // One routine serves all waiting entries; a new one is opened only after the last has
        // ended or been closed.
        if (Routine == null)
        {
            TaskManager? tasks = HostWiring.Current.Tasks;
            if (!tasks)
                throw new InvalidOperationException("RoleAudioSource '" + name + "' needs the task manager for delayed sounds");
            Routine = DelayRoutine();
            tasks!.Open(Routine);
        }
    }

    private IEnumerator DelayRoutine()
    {
        while (true)
        {
            // A role destroyed while waiting plays nothing more.
            if (!this || DelayList == null)
                yield break;
            float t = Now;
            List<DelayInfo> list = DelayList;
            // Walks backwards so that RemoveAt does not shift entries still to be visited. Of
            // several entries due in one pass, the last added plays first.
            for (int index = list.Count - 1; index >= 0; index--)
            {
                // The list may have shrunk during a play earlier in this pass.
                if (index >= list.Count)
                    continue;
                DelayInfo info = list[index];
                if (t < info.StartTime)
                    continue;
                // Removed before playing, so an entry is used up even if PlayOneShot refuses it.
                list.RemoveAt(index);
                if (info.Clip)
                    PlayOneShot(info.Clip, info.Volume, info.Pitch, info.MaxPlayClipNum, info.MinPlayTime);
            }
            if (list.Count == 0)
            {
                // Lets the next delayed sound open a new routine.
                Routine = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// The routine is left open; it finds the list empty at its next step and ends itself.
    /// </summary>
    public void ClearDelay() => DelayList?.Clear();

    public void SetInfo(int priority, int distance)
    {
        if (!Source)
            return;
        Source!.priority = priority;
        Source.maxDistance = distance;
    }

    /// <summary>
    /// Puts the priority back to its default but leaves the maxDistance given by SetInfo.
    /// </summary>
    public void ClearAll()
    {
        if (Source)
            Source!.priority = DefaultPriority;
        ClearAllInt();
    }

    public bool IsPlaying() => RequireSource().isPlaying;

    public void StopCurrent()
    {
        AudioSource source = RequireSource();
        if (!source.isPlaying)
            return;
        source.Stop();
        source.clip = null;
    }

    private void ClearAllInt()
    {
        DelayList?.Clear();
        if (Source)
        {
            Source!.Stop();
            Source.clip = null;
        }
        if (Routine != null && HostWiring.Current.Tasks is { } tasks)
        {
            tasks.Close(Routine);
            Routine = null;
        }
        if (PlayClipNumMap != null)
        {
            // Gives back the role's whole share: with a shared total of 5 and 2 of them from this
            // role, 3 remain.
            foreach (KeyValuePair<int, int> kv in PlayClipNumMap)
                CountDown(TotalPlayClipNumMap, kv.Key, kv.Value);
            PlayClipNumMap.Clear();
        }
        // Counted down above already: left in, these would count every role's totals down a second time later.
        PlayingClip?.Clear();
    }

    /// <summary>
    /// Drops a key that reaches zero, so the maps hold only positive counts; an unknown id is
    /// ignored.
    /// </summary>
    private static void CountDown(Dictionary<int, int> map, int id, int by)
    {
        if (!map.TryGetValue(id, out int n))
            return;
        n -= by;
        if (n <= 0)
            map.Remove(id);
        else
            map[id] = n;
    }

    protected override void Update()
    {
        float now = Now;
        if (PlayingClip is { Count: > 0 } playing)
        {
            foreach (KeyValuePair<int, float> kv in playing)
            {
                // Keys are gathered first and removed afterwards, so the map is not changed while
                // it is enumerated.
                if (kv.Value <= now)
                    RemoveKey.Add(kv.Key);
            }
            foreach (int id in RemoveKey)
            {
                playing.Remove(id);
                if (PlayClipNumMap != null)
                    CountDown(PlayClipNumMap, id, 1);
                CountDown(TotalPlayClipNumMap, id, 1);
            }
            RemoveKey.Clear();
            // Stays enabled while the source still plays, since switching off runs OnDisable,
            // which stops the source and clears its clip.
            if (playing.Count == 0 && (DelayList == null || DelayList.Count == 0))
                enabled = Source && Source!.isPlaying;
        }
        // The time map is shared, so the first role to get here in a frame sweeps it for all. An
        // end at 100 s is dropped from 160 s on.
        if (CurrentFrameCount != Time.frameCount && PlayClipTimeMap.Count > 0)
        {
            foreach (KeyValuePair<int, float> kv in PlayClipTimeMap)
            {
                if (kv.Value <= now - TimeMapKeep)
                    RemoveKey.Add(kv.Key);
            }
            foreach (int id in RemoveKey)
                PlayClipTimeMap.Remove(id);
            RemoveKey.Clear();
            CurrentFrameCount = Time.frameCount;
        }
    }
}
