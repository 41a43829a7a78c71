using Host;
using static Game.Tests.WindowRun;

namespace Game.Tests.Window;

/// <summary>
/// The album in the real window under a virtual display: a save the bot filled, the album opened
/// by keys, its found slots showing pictures of their moments drawn by the renderer from a copy of
/// the game (the world's colours, many of them), its locked slots the plain box with the padlock.
/// </summary>
public sealed class AlbumWindowTests
{
    [Fact]
    public void The_albums_found_slots_show_pictures_of_their_moments_and_the_locked_ones_do_not()
    {
        using var tmp = new TempDir();
        // Level 1 played with a fall at the stone first: the push and the fall are found on the first sheet.
        var fill = ReplayKit.Run(tmp.Path, "--headless", "--autoplay", "--outcomes", "1,0", "--levels", "1", "--data-dir", tmp.Path);
        Assert.True(fill.Exit == 0, fill.ToString());
        Assert.Contains("stored key=AlbumL1B1 value=3", fill.Out);

        var shot = Path.Combine(tmp.Path, "album.png");
        // Esc, up to the album's entry, Enter; it opens at level 2's first sheet: three turns back to level 1's first.
        var r = RunInWindow(["--frames", "240", "--press", "30:Escape,36:Up,40:Enter,46:Q,52:Q,58:Q", "--screenshot", shot, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("album opened", r.Out);
        var img = PngImage.Read(shot);
        var screen = new Screen { Width = img.Width, Height = img.Height };
        float u = HostControls.Unit(screen);

        int Colours(ScreenBox b)
        {
            var seen = new HashSet<int>();
            for (int y = (int)b.Y + 2; y < (int)(b.Y + b.Height) - 2; y += 2)
                for (int x = (int)b.X + 2; x < (int)(b.X + b.Width) - 2; x += 2)
                {
                    var (pr, pg, pb) = img[x, img.Height - 1 - y];
                    seen.Add(pr >> 3 << 10 | pg >> 3 << 5 | pb >> 3);
                }
            return seen.Count;
        }
        // Slots 0 (the push) and 1 (the fall) are found; 2 and 3 are locked.
        for (int slot = 0; slot < 4; slot++)
        {
            // The picture's left quarter: a moment's world there, the plain box beside a locked slot's padlock.
            var picture = AlbumLayout.SlotPicture(AlbumLayout.Slot(screen, slot, 4, 2), u);
            int colours = Colours(picture with { Width = picture.Width * 0.25f });
            if (slot < 2) Assert.True(colours > 40, $"slot {slot}'s picture has only {colours} colours: no moment drawn");
            else Assert.True(colours <= 3, $"locked slot {slot} shows {colours} colours");
        }
    }
}
