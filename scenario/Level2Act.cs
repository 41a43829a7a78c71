using Host;

/// <summary>
/// The level script of the second template (outcomes 17 to 59): judges each board payload and plays
/// the outcome its result row names. The shared steps live in <see cref="LevelScriptCore"/>.
/// </summary>
public class Level2Act : Script, ILevelScriptParts
{
    public Hook<bool> action = new();
    public Node Player;
    public Node Explosionpos;
    public Animator animator;
    public ParticleEffect buff;

    LevelScriptCore core;

    Animator ILevelScriptParts.Animator => animator;
    ParticleEffect ILevelScriptParts.Buff => buff;
    Hook<bool> ILevelScriptParts.Action => action;

    protected override void OnCreate()
    {
        core = new LevelScriptCore(this, this, doAct);
        core.Subscribe();
    }

    public bool IsSame(int[] arr1, int[] arr2) => core.IsSame(arr1, arr2);

    void judge(int[] payload) => core.judge(payload);
    void clear() => core.clear();
    void moveAni() => core.moveAni();
    void move() => core.move();
    void down() => core.down();

    void doAct(int num)
    {
        if (num < 17 || num > 59) return;
        switch (num)
        {
            default:
                // Until the outcomes are scripted: a right answer walks on, any other falls.
                var ld = LevelData._levelData;
                if (Array.IndexOf(ld.passdata[ld.level], num) >= 0) core.Succeed();
                else core.Fail();
                break;
        }
    }
}
