/*
 * Feeds boxes to a ShelfPacker and checks each placement against the page bounds and the boxes
 * placed before it, then checks that it refuses what cannot fit.
 */
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>Icons packed into the atlas must never share a pixel, nor leave their page.</summary>
public class ShelfPackerTests
{
    [Theory]
    [InlineData(64, 1, 4, new[] { 26, 26, 40, 13, 64, 30, 30, 30, 22, 50 })]
    [InlineData(256, 1, 8, new[] { 26, 32, 44, 26, 26, 26, 64, 128, 96, 40, 40, 40, 40, 40, 40, 40, 40, 128, 128, 20 })]
    public void Boxes_keep_a_gutter_apart_and_stay_on_their_page(int pageSize, int gutter, int mostPages, int[] sizes)
    {
        var packer = new ShelfPacker(pageSize, gutter, mostPages);
        var placed = new List<(int Page, int X, int Y, int W, int H)>();
        foreach (var s in sizes)
        {
            // Boxes are made slightly wider than high, 26 giving 26x23, so swapped sides could
            // show up.
            var (w, h) = (s, Math.Max(1, s - 3));
            Assert.True(packer.TryPlace(w, h, out var page, out var x, out var y), $"{w}x{h} found no room");
            Assert.InRange(page, 0, mostPages - 1);
            Assert.True(x >= 0 && y >= 0 && x + w <= pageSize && y + h <= pageSize, $"{w}x{h} at {x},{y} leaves page {page}");
            // Two boxes clash when they come closer than the gutter on both axes. With a gutter of
            // 1, a box 26 wide at x = 0 rules out x = 26 beside it but allows x = 27.
            foreach (var o in placed.Where(o => o.Page == page))
                Assert.False(x < o.X + o.W + gutter && o.X < x + w + gutter && y < o.Y + o.H + gutter && o.Y < y + h + gutter,
                    $"{w}x{h} at {x},{y} touches {o.W}x{o.H} at {o.X},{o.Y}");
            placed.Add((page, x, y, w, h));
        }
    }

    [Fact]
    public void A_box_too_large_or_pages_all_full_is_refused()
    {
        var packer = new ShelfPacker(32, 1, 2);
        Assert.False(packer.TryPlace(33, 10, out _, out _, out _));
        // A box as large as the page fits, so no gutter is needed at the page's edge.
        Assert.True(packer.TryPlace(32, 32, out var first, out _, out _));
        Assert.True(packer.TryPlace(32, 32, out var second, out _, out _));
        Assert.Equal((0, 1), (first, second));
        Assert.False(packer.TryPlace(8, 8, out _, out _, out _));
    }
}
