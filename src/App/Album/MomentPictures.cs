using System.Diagnostics;
using Host;

namespace App;

/// <summary>
/// The album's small pictures of each found outcome's key moment, made again from the outcome's
/// recipe while the album is open (never captured during play, which would cost the frame): a
/// fresh copy of the game plays the outcome headless, as fast as it goes, to its moment
/// (<see cref="OutcomeCatalog.MomentSeconds"/> after the pick reaches the level script), and the
/// window's renderer draws that copy's view small. Made a few frames' worth at a time, the sheet
/// on the page first; kept for the rest of the run.
/// </summary>
sealed class MomentPictures
{
    /// <summary>The pictures' size in pixels (the album's slots show them at 8 by 5).</summary>
    public const int Width = 192, Height = 120;
    /// <summary>Game time a copy may take to reach its moment before the picture is given up.</summary>
    const double Within = 240;

    readonly Scene player;
    readonly OutcomeAlbum album;
    readonly Func<Scene, int, int, float, Picture?> draw;
    readonly Dictionary<int, Picture> made = new();
    readonly HashSet<int> given = new();
    ThrowawayGame? job;

    /// <param name="player">The player's scene (its screen, its found outcomes).</param>
    /// <param name="album">The player's album.</param>
    /// <param name="draw">Draws a band of a scene's view into a picture of the given size, centred so far down the view (the window's renderer).</param>
    public MomentPictures(Scene player, OutcomeAlbum album, Func<Scene, int, int, float, Picture?> draw)
    {
        this.player = player;
        this.album = album;
        this.draw = draw;
    }

    /// <summary>How many pictures are made (the album's version follows it).</summary>
    public int Made => made.Count;

    public Picture? Of(int outcome) => made.TryGetValue(outcome, out var p) ? p : null;

    /// <summary>Works for about <paramref name="seconds"/> on the pictures of the found outcomes, <paramref name="first"/> first.</summary>
    public void Work(double seconds, IReadOnlyList<OutcomeEntry> first)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (job == null)
            {
                var next = Next(first) ?? Next(album.Catalog.Outcomes);
                if (next == null) return;
                // On the game's own portrait screen, whatever the window's shape: the pictures frame the moment as the game was laid out to.
                job = new ThrowawayGame(player, album, next, sound: null, GameSession.ReferenceScreen);
            }
            var j = job;
            if (j.ActAt is double act && j.Now - act >= OutcomeCatalog.MomentSeconds(j.Entry.Number))
            {
                job = null;
                given.Add(j.Entry.Number);
                var picture = draw(j.Scene, Width, Height, BandCentre(j.Scene));
                if (picture != null) made[j.Entry.Number] = picture;
                continue;
            }
            if (j.Broken || j.Now > Within)
            {
                job = null;
                given.Add(j.Entry.Number);
                player.Log.Warn($"album: no picture of outcome {j.Entry.Number}: its copy did not reach its moment");
                continue;
            }
            j.Frame(ThrowawayGame.FixedFrame);
        }
    }

    /// <summary>
    /// Where the picture's band sits in the view, 0 its top to 1 its bottom: a little above the
    /// hero's feet, so the hero and what stands ahead of him are in it.
    /// </summary>
    static float BandCentre(Scene scene)
    {
        var hero = scene.FindScript<MovePlayer>();
        var cam = Ui.MainCamera(scene);
        if (hero == null || cam == null || scene.Screen.Height <= 0) return 0.55f;
        var at = cam.WorldToScreenPoint(hero.Node.Position);
        if (at.Z <= 0) return 0.55f;
        return Math.Clamp(1f - at.Y / scene.Screen.Height - 0.1f, 0f, 1f);
    }

    OutcomeEntry? Next(IReadOnlyList<OutcomeEntry> among)
    {
        for (int i = 0; i < among.Count; i++)
        {
            var e = among[i];
            if (!given.Contains(e.Number) && album.IsFound(e.Number)) return e;
        }
        return null;
    }
}
