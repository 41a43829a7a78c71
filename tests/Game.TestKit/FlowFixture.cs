/*
 * Wires the joystick, hero and follow camera by hand into a headless scene, so movement can be
 * tested on its own. Each tree is built detached and spawned only once complete, the canvas before
 * the level. Tests then step Host and read the public nodes and scripts, with script errors
 * rethrown.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>
/// A small headless scene for the hero, the joystick and the camera rig without the whole game:
/// an overlay canvas with the joystick, a main camera, and a hero under a stage node.
/// </summary>
sealed class FlowFixture
{
    public readonly Scene Scene;
    public readonly HeadlessHost Host;
    public readonly MoveCircle Joystick;
    public readonly Node Canvas;
    public readonly Node Camera;
    public readonly Node Stage;
    public readonly Node Hero;
    public readonly MovePlayer Player;
    public readonly CameraFollow Rig;

    public FlowFixture(float frameTime = 1f / 60f, Vector3? stageAt = null, Vector3? heroLocal = null, Vector3? cameraEuler = null)
    {
        Scene = new Scene(new SceneOptions { Store = new MemoryStore() });
        Scene.RethrowScriptErrors = true;
        Host = new HeadlessHost(Scene, frameTime, 750, 1334);
        // Put in place before either tree spawns, so the level controller is already there when
        // the scripts' creation steps run.
        LevelController._levelController = new LevelController();

        var canvas = new Node("UI");
        canvas.AddScript<Canvas>();
        canvas.AddScript<CanvasScaler>().ReferenceResolution = Content.MainScene.ReferenceScreen;
        canvas.AddScript<RectLayout>();
        var stick = new Node("JoyStick");
        stick.SetParent(canvas, false);
        Content.Joystick.Fill(stick, canvas);
        Canvas = Scene.Spawn(canvas);
        Joystick = stick.GetScript<MoveCircle>()!;

        var level = new Node("Level1");
        Camera = new Node("Main Camera") { Tag = Tags.MainCamera };
        Camera.SetParent(level, false);
        Camera.AddScript<Camera>();
        Camera.LocalPosition = new Vector3(0, 14, -20);
        Camera.LocalEulerAngles = cameraEuler ?? new Vector3(25, 0, 0);
        Stage = new Node("Stage");
        Stage.SetParent(level, false);
        // The two offsets add up: stageAt (0, 0, 5) with heroLocal (1, 0, 0) puts the hero at (1,
        // 0, 5) under Level1. The camera is the stage's sibling, so neither offset moves it.
        Stage.LocalPosition = stageAt ?? Vector3.Zero;
        Hero = new Node("Player");
        Hero.SetParent(Stage, false);
        Hero.LocalPosition = heroLocal ?? Vector3.Zero;
        var model = new Node("Model");
        model.SetParent(Hero, false);
        var animator = model.AddScript<Animator>();
        Player = Hero.AddScript<MovePlayer>();
        Player.animator = animator;
        Player._maincamera = Camera;
        // Matches the default camera angles only: passing cameraEuler turns the camera node but
        // leaves this at (25, 0, 0).
        Player.ang = new Vector3(25, 0, 0);
        Rig = Hero.AddScript<CameraFollow>();
        Scene.Spawn(level);
    }

    public Vector2 Knob => Ui.GetAnchoredPosition(Joystick._stickRect);
    public Vector2 RingAt => Ui.GetAnchoredPosition(Joystick.Ring);
}
