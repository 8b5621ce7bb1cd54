using Misc;
using NimboEngine;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

namespace RuVev;

/// <summary>
/// The registry of persistent objects: each survives scene loads until a reload destroys the registry from the
/// highest order down. As a component it registers its own scene object at <see cref="Group"/> + <see cref="Offset"/>.
/// </summary>
[DisallowMultipleComponent]
public sealed class DontDestroyOnLoad : OstraBehaviour
{
    /// <summary>The registry, ascending by order; equal orders in the order of registration.</summary>
    public static readonly OrderedList<int, Object> List = new(16);

    public DestroyGroup Group;

    public int Offset;

    protected override void Awake() => Add(gameObject, unchecked((int)Group + Offset));

    /// <summary>Marks the component's scene object again to survive scene loads.</summary>
    public void ReDontDestroyOnLoad() => Object.DontDestroyOnLoad(gameObject);

    public static void Add(Object? obj, int order)
    {
        if (!Object.IsAlive(obj))
        {
            Debug.LogError("对象已失效！");
            return;
        }

        Transform? transform = obj switch
        {
            GameObject go => go.transform,
            Component component => component.transform,
            _ => null,
        };
        // Only a root can leave its scene; a child goes with its root, and a plain object lives in no scene.
        if (transform != null && transform.parent is null)
            Object.DontDestroyOnLoad(obj!);
        List.Add(obj!, order);
    }

    /// <summary>Unregisters the first entry of the object and destroys it; false when it was not registered.</summary>
    public static bool Delete(Object? obj)
    {
        if (!Object.IsAlive(obj))
        {
            Debug.LogError("对象已失效！");
            return false;
        }

        for (int i = 0; i < List.Count; i++)
        {
            if (ReferenceEquals(List.Values[i], obj))
            {
                List.RemoveAt(i);
                Object.Destroy(obj);
                return true;
            }
        }

        return false;
    }

    /// <summary>Destroys everything registered, highest order first; the registry is empty afterwards.</summary>
    public static void DeleteAll()
    {
        for (int i = List.Count - 1; i >= 0; i--)
        {
            Object entry = List.Values[i];
            List.RemoveAt(i);
            if (Object.IsAlive(entry))
                Object.Destroy(entry);
            else
                Debug.LogError("对象已失效！" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A new persistent scene object, registered at the order of its group.</summary>
    public static GameObject NewGameObject(string name, DestroyGroup group)
    {
        var go = new GameObject(name);
        go.hideFlags |= HideFlags.NotEditable;
        Object.DontDestroyOnLoad(go);
        Add(go, (int)group);
        return go;
    }
}
