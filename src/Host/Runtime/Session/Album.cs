namespace Host;

/// <summary>
/// What the album page shows and does, given by the game (<see cref="HostControls.Album"/>): sheets
/// of slots, each slot something the player finds, sees again and keeps. The host lays them out,
/// moves the focus over them and plays a found slot again (<see cref="Watch"/>) in a scene of the
/// game's making, drawn in place of the game's own while that is held still.
/// </summary>
public interface IAlbum
{
    /// <summary>Changes whenever anything the page shows changes (a slot found, a picture made): the page reads the sheets again only then.</summary>
    int Version { get; }

    int SheetCount { get; }

    /// <summary>Sheet <paramref name="index"/> as it is now.</summary>
    AlbumSheet Sheet(int index);

    /// <summary>The count over every sheet, in the player's words ("23 / 60 found").</summary>
    string Total { get; }

    /// <summary>The sheet the page opens at (where the player is now).</summary>
    int StartSheet { get; }

    /// <summary>The picture of the album's entry on the pause page.</summary>
    Picture? Icon { get; }

    /// <summary>
    /// The page is up on <paramref name="sheet"/>: the game may spend about <paramref name="seconds"/>
    /// of this frame on the slots' pictures (the game is held, so the frame has the time).
    /// </summary>
    void Work(double seconds, int sheet);

    /// <summary>Starts playing found slot <paramref name="slot"/> of <paramref name="sheet"/> again; null when it cannot be.</summary>
    IAlbumViewing? Watch(int sheet, int slot);
}

/// <summary>One sheet of the album: its title, a line under it (its count), how many slots a row holds, its slots.</summary>
public sealed record AlbumSheet(string Title, string Detail, int Columns, AlbumSlot[] Slots);

/// <summary>
/// One slot: found or not; when found its name, a picture of its moment (null while it is made or
/// where none can be) and small pictures that tell it from its look-alikes (what was picked); when
/// not, the hint its locked slot shows.
/// </summary>
public sealed record AlbumSlot(bool Found, string Name, string Hint, Picture? Moment, Picture[] Marks);

/// <summary>
/// A found slot played again in a scene of its own, drawn in place of the game's (which is held
/// still meanwhile) and stepped by the host's controls once a frame.
/// </summary>
public interface IAlbumViewing
{
    /// <summary>The scene to draw in place of the game's; null while it is still being made ready.</summary>
    Scene? Stage { get; }

    /// <summary>What is playing, in the player's words.</summary>
    string Caption { get; }

    /// <summary>One frame of <paramref name="seconds"/> real seconds; false once it has played to its end.</summary>
    bool Step(double seconds);

    /// <summary>Ends it before its end (the player went back); what it made is let go.</summary>
    void Stop();
}
