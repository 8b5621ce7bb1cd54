using NimboEngine;

namespace Misc;

/// <summary>
/// Base of every application-wide component: one live instance per derived class, a second one disables itself.
/// The engine's creation and destruction calls become <see cref="MyAwake"/> and <see cref="MyDestroy"/>.
/// </summary>
public abstract class SingletonComponent<T> : ApplicationStatus, ISingletonInstance where T : SingletonComponent<T>
{
    public static T? Instance;
    public static bool IsDestroying;

    bool ISingletonInstance.IsInstance => ReferenceEquals(Instance, this) && NimboEngine.Object.IsAlive(this);

    protected virtual bool PreAwake() => true;

    protected virtual void MyAwake() { }

    protected virtual void MyDestroy() { }

    protected sealed override void Awake()
    {
        if (!PreAwake())
            return;
        if (NimboEngine.Object.IsAlive(Instance))
        {
            enabled = false;
            Debug.LogError("单件组件已存在！" + GetType().Name + " / " + typeof(T).Name + " / " + gameObject.name, gameObject);
            return;
        }
        Instance = (T)this;
        MyAwake();
    }

    protected sealed override void OnDestroy()
    {
        // A refused duplicate never touches the statics.
        if (!ReferenceEquals(Instance, this))
            return;
        IsDestroying = true;
        try
        {
            MyDestroy();
        }
        finally
        {
            Instance = null;
            IsDestroying = false;
        }
    }
}
