using System.Numerics;
using Host;

/// <summary>
/// The puzzle board on the <see cref="gameImg"/> panel. <see cref="setImgs"/> lays out a board for a
/// stop, a tap picks one cell per column, and the submit button plays the closing animation, pops
/// the gear the pick makes in front of the camera and reports the pick through <see cref="action"/>.
/// The board's children are the cell pool and nothing else; cells are never destroyed.
/// Everything after the submit click ignores the time scale: the world is frozen while a board is up.
/// <para>One concern per file: the layout of a board (ItemImgManager.Layout.cs), the first level's
/// tutorial hints (.Hints), picking (.Picking), the closing animation after submit (.Closing) and
/// the gear reveal with its effect variants (.Gear).</para>
/// </summary>
public partial class ItemImgManager : Script
{
    // Content sets these references when it builds the main scene; a missing one fails where it is used.
    /// <summary>Template of one cell: tagged "img", with <see cref="ItemImg"/>, a background image and the picture as child 0.</summary>
    public Node cellTemplate = null!;
    /// <summary>Item pictures by picture number.</summary>
    public Picture[] imgArray = [];
    /// <summary>Cell backgrounds: 0 not picked, 1 picked.</summary>
    public Picture[] bgArray = [];
    public bool[] doneA = [];
    /// <summary>The board payload: the picture number picked in each column.</summary>
    public int[] itemIndexArray = [];
    public int maxraw;
    public int maxcol;
    public Node linenode = null!;
    /// <summary>Taken from the line holder in the creation step.</summary>
    public LineRenderer line = null!;
    /// <summary>The level's own camera, handed over by the level controller for every level it builds.</summary>
    public Camera _camera = null!;
    public Node guide = null!;
    public int guidenum;
    public Button btn = null!;
    public Text guidetext = null!;
    public bool isDrawLine;
    public Hook<int[]> action = new();
    public int arrayLength;

    protected override void OnCreate()
    {
        line = NodePlaces.LineOf(linenode).GetScript<LineRenderer>()!;
        line.PositionCount = 1;
        isDrawLine = false;
        btn.OnClick.Add(Submit);
        restPosition = Node.LocalPosition;
        restRotation = Node.LocalRotation;
        restKnown = true;
    }
}
