using Host;

/// <summary>One cell of the puzzle board: where it stands and which picture it shows.</summary>
public class ItemImg : Script
{
    /// <summary>Line index, 0 at the top.</summary>
    public int col;
    /// <summary>Column index, 0 at the left.</summary>
    public int row;
    /// <summary>Picture number shown.</summary>
    public int num;
    public bool isright = true;
    public ItemImgStyle _itemImgStyle;
}
