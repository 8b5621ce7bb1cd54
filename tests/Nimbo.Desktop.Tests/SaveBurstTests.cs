using Xunit;

namespace Nimbo.Desktop.Tests;

public sealed class SaveBurstTests
{
    // Quiet at once: the tests take the burst themselves, and the timer's call does nothing.
    private static SaveBurst Burst() => new(() => { }, settleMilliseconds: 0);

    // One pack at a time; a change seen while it reads makes what it read torn, and its files are the next pack's with
    // the new ones.
    [Fact]
    public void A_change_seen_while_a_pack_reads_makes_it_torn_and_its_files_the_next_packs()
    {
        using SaveBurst burst = Burst();
        Assert.Null(burst.Take());
        burst.Seen("lua/a.lua", SaveBurst.Change.Written);

        SaveBurst.Taken first = Assert.IsType<SaveBurst.Taken>(burst.Take());
        Assert.Equal(new[] { "lua/a.lua" }, first.Files);
        Assert.True(burst.Packing);
        Assert.Null(burst.Take());
        burst.Seen("lua/b.lua", SaveBurst.Change.Written);
        Assert.True(burst.End(first, whole: true));

        SaveBurst.Taken second = Assert.IsType<SaveBurst.Taken>(burst.Take());
        Assert.Equal(new[] { "lua/a.lua", "lua/b.lua" }, second.Files);
        Assert.False(burst.End(second, whole: true));
        Assert.False(burst.SeenSince(second.Since));
        burst.Touch();
        Assert.True(burst.SeenSince(second.Since));
        Assert.Null(burst.Take());
    }

    // A file made and gone within the burst (an editor's file of the moment) is named only when nothing else changed.
    [Theory]
    [InlineData(true, new[] { "lua/a.lua" })]
    [InlineData(false, new[] { "lua/a.lua.tmp" })]
    public void A_file_made_and_gone_again_is_named_only_alone(bool alsoSaved, string[] named)
    {
        using SaveBurst burst = Burst();
        burst.Seen("lua/a.lua.tmp", SaveBurst.Change.Created);
        burst.Seen("lua/a.lua.tmp", SaveBurst.Change.Gone);
        if (alsoSaved)
            burst.Seen("lua/a.lua", SaveBurst.Change.Written);

        Assert.Equal(named, Assert.IsType<SaveBurst.Taken>(burst.Take()).Files);
    }

    // A pack put off (a writer still holds a new file) gives its files back, and a disposed burst takes nothing more.
    [Fact]
    public void A_pack_put_off_gives_its_files_back_and_a_disposed_burst_takes_none()
    {
        SaveBurst burst = Burst();
        burst.Seen("lua/a.lua", SaveBurst.Change.Written);
        SaveBurst.Taken taken = burst.Take()!;
        burst.PutOff(taken);
        Assert.False(burst.Packing);
        Assert.Equal(new[] { "lua/a.lua" }, burst.Take()!.Files);

        burst.Dispose();
        burst.Seen("lua/b.lua", SaveBurst.Change.Written);
        Assert.Null(burst.Take());
    }
}
