using System.Drawing;

namespace BossBash.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly Rectangle Left = new(0, 0, 1920, 1080);
    private static readonly Rectangle Right = new(1920, 0, 2560, 1440);

    public static TheoryData<int?, int?, int, int, bool> Cases => new()
    {
        // kept x, kept y, width, height, restored?
        { 100, 80, 1280, 720, true },
        { 2200, 300, 1280, 720, true },          // on the second monitor
        { 1900, 100, 1280, 720, false },          // the title bar straddles two monitors' edge: not wholly on one
        { 4600, 100, 1280, 720, false },          // right of every monitor (a monitor unplugged since)
        { -1200, 100, 1280, 720, false },         // left of every monitor
        { 100, 1070, 1280, 720, false },          // the title bar below the bottom edge
        { 100, -20, 1280, 720, false },           // the title bar above the top edge
        { null, null, 1280, 720, false },         // nothing kept
        { 100, 80, 0, 720, false },               // no size
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_position_is_used_only_where_the_title_bar_lies_on_a_monitor(int? x, int? y, int width, int height, bool restored)
    {
        (int, int)? kept = x is int kx && y is int ky ? (kx, ky) : null;
        var result = WindowPlacement.Restore(kept, width, height, [Left, Right]);
        Assert.Equal(restored ? kept : null, result);
    }

    [Fact]
    public void Without_monitors_nothing_is_restored()
    {
        Assert.Null(WindowPlacement.Restore((10, 10), 800, 600, []));
    }
}
