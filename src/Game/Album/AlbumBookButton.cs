using Host;

/// <summary>The small book in a corner of the Win and Fail panels: a tap on it asks for the album (<see cref="OutcomeAlbum.Open"/>).</summary>
public class AlbumBookButton : Script
{
    readonly Action open = static () => OutcomeAlbum._album?.Open();

    protected override void OnCreate() => Node.GetScript<Button>()?.OnClick.Add(open);
}
