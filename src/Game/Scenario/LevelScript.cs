using Host;

/// <summary>
/// What both level scripts are alike in: the members that hand the shared steps to
/// <see cref="LevelScriptCore"/>. A level script names its own parts (<see cref="ILevelScriptParts"/>)
/// and plays its own outcomes in <see cref="doAct"/>.
/// </summary>
public abstract class LevelScript : Script
{
    /// <summary>The shared steps; made in the creation step.</summary>
    protected LevelScriptCore core = null!;

    protected override void OnCreate()
    {
        core = new LevelScriptCore(this, (ILevelScriptParts)this, doAct);
        core.Subscribe();
    }

    public bool IsSame(int[] arr1, int[] arr2) => core.IsSame(arr1, arr2);

    void judge(int[] payload) => core.judge(payload);
    void clear() => core.clear();
    void moveAni() => core.moveAni();
    protected void move() => core.move();
    protected void down() => core.down();

    /// <summary>Plays the outcome with number <paramref name="num"/>.</summary>
    protected abstract void doAct(int num);
}
