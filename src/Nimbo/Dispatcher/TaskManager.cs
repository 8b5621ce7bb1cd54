using System.Collections;
using NimboEngine;

/// <summary>Runs timed engine routines on behalf of components that must not own them.</summary>
public class TaskManager : OstraBehaviour
{
    private static TaskManager? instance;

    public static TaskManager? Instance => instance;

    protected override void Awake()
    {
        instance = this;
    }

    public void Open(IEnumerator routine) => StartCoroutine(routine);

    public void Close(IEnumerator routine) => StopCoroutine(routine);
}
