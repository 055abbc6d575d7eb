/*
 * Draws the pictures of each listed map on a headless device and judges them by their pixels. The
 * theory runs once per map name, so a map added to the list is tested without a change here. Size,
 * colour spread, marker colours and reuse of the result are checked in turn. Setting an
 * environment variable also writes the pictures out for a look by eye.
 */
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Lobby;

public class MapPictureTests
{
    private static Color32[] Pixels(Sprite s) => s.texture.GetPixels32();

    /// <summary>Share of the picture held by its most common colour.</summary>
    private static double LargestColourShare(Color32[] pixels)
        => pixels.GroupBy(p => (p.r, p.g, p.b)).Max(g => g.Count()) / (double)pixels.Length;

    /// <summary>
    /// Passes names rather than map objects, so a failing case is reported by its map; the test
    /// looks the map up again.
    /// </summary>
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var m in MapList.All) data.Add(m.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryListedMapGetsAPreviewAndAnOverviewDrawnFromItsGeometry(string name)
    {
        var map = MapList.Find(name)!;
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        var (preview, overview) = d.Run(() => MapPictures.For(map));
        Assert.Equal((MapPictures.PreviewWidth, MapPictures.PreviewHeight), (preview.texture.width, preview.texture.height));
        Assert.Equal((MapPictures.OverviewSize, MapPictures.OverviewSize), (overview.texture.width, overview.texture.height));
        // Names an existing folder for the PNG files; when it is unset or empty nothing is
        // written, and the checks below run either way.
        var dump = Environment.GetEnvironmentVariable("BRAKMOOR_PICTURES");
        if (!string.IsNullOrEmpty(dump))
        {
            foreach (var (s, kind) in new[] { (preview, "preview"), (overview, "overview") })
                File.WriteAllBytes(Path.Combine(dump, name + "-" + kind + ".png"), Png.Encode(Flip(s.texture), s.texture.width, s.texture.height));
        }
        // Real pictures, not a flat fill: the sky or the ground alone never covers most of them.
        Assert.True(LargestColourShare(Pixels(preview)) < 0.5, "preview is mostly one colour");
        // The overview may hold more of one colour than the preview: a share of 0.7 passes here
        // but would fail above.
        Assert.True(LargestColourShare(Pixels(overview)) < 0.8, "overview is mostly one colour");
        // The overview marks what the map holds: bomb sites and both teams' spawn points.
        var marks = Pixels(overview).Select(p => (p.r, p.g, p.b)).ToHashSet();
        // Only maps with a trigger box tagged A or B must show the site colour; the match is on
        // exact RGB, so a blended marker would not count.
        if (map.Boxes.Any(b => b.IsTrigger && b.Tag is "A" or "B")) Assert.Contains((MapPictures.SiteColor.r, MapPictures.SiteColor.g, MapPictures.SiteColor.b), marks);
        if (map.SpawnPoints.Any()) Assert.Contains((MapPictures.TeamAColor.r, MapPictures.TeamAColor.g, MapPictures.TeamAColor.b), marks);
        if (map.SpawnPoints.Any()) Assert.Contains((MapPictures.TeamBColor.r, MapPictures.TeamBColor.g, MapPictures.TeamBColor.b), marks);
        // A second request on the same device must return the same sprite object, not an equal one
        // drawn again.
        Assert.Same(preview, d.Run(() => MapPictures.For(map).Preview));
    }

    /// <summary>
    /// Reverses the row order, because a PNG starts with its top row. With a height of 4, row 0
    /// goes to row 3 and row 1 to row 2.
    /// </summary>
    private static Color32[] Flip(Texture2D t)
    {
        var src = t.GetPixels32();
        var dst = new Color32[src.Length];
        for (var y = 0; y < t.height; y++) Array.Copy(src, y * t.width, dst, (t.height - 1 - y) * t.width, t.width);
        return dst;
    }
}
