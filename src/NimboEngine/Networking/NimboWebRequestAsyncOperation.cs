namespace NimboEngine.Networking;

/// <summary>What <see cref="NimboWebRequest.SendWebRequest"/> returns: done in the frame in which the request completes.</summary>
public sealed class NimboWebRequestAsyncOperation : AsyncOperation
{
    internal NimboWebRequestAsyncOperation(NimboWebRequest request) => webRequest = request;

    public NimboWebRequest webRequest { get; }

    public override float progress => isDone ? 1f : webRequest.ShownProgress;

    internal void Finish() => SetDone();

    public override string ToString() => "NimboWebRequestAsyncOperation " + webRequest.url;
}
