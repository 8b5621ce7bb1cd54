using System.Collections.Generic;
using NimboEngine.Tests.Assets;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Frame;

/// <summary>
/// The engine's own systems run in one order inside a frame, whichever of them a run happened to use first: a
/// bundle load and a resource load asked for in the same frame complete in the same order however they were asked.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class SystemOrderTests : ContentTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loads_of_two_systems_complete_in_the_frame_order_not_the_order_of_first_use(bool resourceFirst)
    {
        using var folder = new BundleFolder();
        string bundle = folder.File("config/settings.txt", "speed=3").Zip("main.bundle");
        Content.Resource("texts/a.txt", "A");
        var completed = new List<string>();
        void AskResource() => Resources.LoadAsync("texts/a").completed += _ => completed.Add("resource");
        void AskBundle() => AssetBundle.LoadFromFileAsync(bundle).completed += _ => completed.Add("bundle");

        if (resourceFirst)
        {
            AskResource();
            AskBundle();
        }
        else
        {
            AskBundle();
            AskResource();
        }
        Engine.Step(Frame);

        Assert.Equal(new[] { "bundle", "resource" }, completed);
        AssetBundle.UnloadAllAssetBundles(true);
    }
}
