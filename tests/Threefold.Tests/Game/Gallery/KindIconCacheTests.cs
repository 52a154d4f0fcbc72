/*
 * Checks that KindIconCache hands out one picture per item kind, in whatever order and from
 * whichever thread it is asked. Start begins a drawing and Get returns the sprite; the tests mix
 * the two calls and compare the result with ItemIcons.Render called directly. Ids outside the
 * catalogue give null, and a size of zero is refused by the constructor.
 */
using Threefold.Engine.Rendering;
using Threefold.Game.Content;
using Threefold.Game.Gallery;
using Xunit;

namespace Threefold.Tests.Game.Gallery;

public sealed class KindIconCacheTests
{
    private const int Size = 48;

    public static TheoryData<string> Ways() => new() { "begun on a worker", "asked for outright", "begun twice, asked twice" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void An_icon_drawn_when_first_needed_is_the_picture_drawn_up_front_and_stays_one_picture(string way)
    {
        var kinds = ItemCatalogue.Shared;
        var cache = new KindIconCache(kinds, Size);
        // Kinds of different shapes, the first and the last among them.
        int[] ids = [0, 7, ItemCatalogue.ShapeCount + 3, kinds.Count - 1];
        // Without a Start, the Get further down has to produce the icon by itself. The third way
        // passes through here as well, so its next loop makes the second Start.
        if (way != "asked for outright")
            foreach (var id in ids) cache.Start(id);
        if (way == "begun twice, asked twice")
            foreach (var id in ids) { cache.Start(id); _ = cache.Get(id); }
        foreach (var id in ids)
        {
            var icon = cache.Get(id)!;
            var upFront = ItemIcons.Render(kinds[id], Size);
            Assert.Equal((upFront.Name, upFront.Width, upFront.Height), (icon.Name, icon.Width, icon.Height));
            // The bytes are compared by content, since the two sprites are drawn separately; the
            // cache's own answers must be the same object.
            Assert.Equal(upFront.Rgba, icon.Rgba);
            Assert.Same(icon, cache.Get(id));
            // A start after the drawing draws nothing new.
            cache.Start(id);
            Assert.Same(icon, cache.Get(id));
        }
    }

    [Fact]
    public void An_unknown_kind_has_no_icon_and_begins_nothing()
    {
        var cache = new KindIconCache(ItemCatalogue.Shared, Size);
        // Count is the first id past the end, as the last valid one is Count - 1.
        foreach (var id in new[] { -1, ItemCatalogue.Shared.Count, int.MaxValue })
        {
            cache.Start(id);
            Assert.Null(cache.Get(id));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => new KindIconCache(ItemCatalogue.Shared, 0));
    }

    [Fact]
    public void Threads_asking_at_once_get_one_picture()
    {
        var cache = new KindIconCache(ItemCatalogue.Shared, Size);
        var got = new Sprite?[8];
        Parallel.For(0, got.Length, i =>
        {
            // Even indices start the drawing before asking and odd ones only ask, so both routes
            // compete for the same kind.
            if (i % 2 == 0) cache.Start(5);
            got[i] = cache.Get(5);
        });
        foreach (var sprite in got) Assert.Same(got[0], sprite);
    }
}
