/*
 * Builds a playable pattern lock for the puzzle tests and plays it by mouse, number keys or
 * gamepad. PuzzleRig starts a LevelFixture in mode 2, hangs the board, claw, points and canvas
 * under its inactive mini-game root, wires them together, and then lets Open activate the root.
 * Join turns a list of point numbers into input events and steps the host after each, so its
 * results can be read as soon as it returns. Points are numbered from 1 here, but arrays and key
 * cells count from 0.
 */
using Defuse.Game.Level;
using Defuse.Game.Minigame;
using Defuse.Game.State;
using Defuse.Game.Tests.Level;

namespace Defuse.Game.Tests.Minigame;

/// <summary>How a player joins the points.</summary>
public enum InputWay
{
    Mouse,
    Keys,
    Gamepad,
}

/// <summary>
/// A mode-2 level (the gameplay fixture) with the pattern lock built under its mini-game root: nine points 2 units
/// apart, numbered row by row from the top left, the claw, an orthographic camera and the countdown. The board
/// sits under a moved and scaled parent, so every position has to be kept in the right space.
/// </summary>
internal sealed class PuzzleRig : IDisposable
{
    /// <summary>
    /// Entry n - 1 belongs to level n. Each order visits all nine points once, and no step passes
    /// over a third point, so a straight mouse drag records exactly the list.
    /// </summary>
    public static readonly int[][] Patterns =
    [
        [1, 2, 3, 6, 5, 4, 7, 8, 9],
        [1, 4, 7, 8, 5, 2, 3, 6, 9],
        [7, 4, 1, 2, 3, 6, 5, 8, 9],
        [5, 2, 1, 4, 7, 8, 9, 6, 3],
        [1, 5, 9, 6, 3, 2, 4, 7, 8],
        [7, 5, 3, 6, 9, 8, 4, 1, 2],
        [9, 5, 1, 4, 7, 8, 6, 3, 2],
    ];

    public PuzzleRig(int level = 1, bool open = true)
    {
        F = new LevelFixture(mode: 2, level: level, unlocked: 7, dismissStory: true);
        var root = F.Setup.MiniGame!;
        var board = new SceneObject("Board", root.Transform);
        // With a scale of 1.5, neighbouring points 2 local units apart end up 3 world units apart.
        board.Transform.LocalPosition = new Vector3(40f, -300f, 5f);
        board.Transform.LocalScale = new Vector3(1.5f);

        var eye = new SceneObject("PuzzleCamera", board.Transform) { Tag = Camera.MainCameraTag };
        eye.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        Camera = eye.AddComponent(new Camera { Projection = Projection.Orthographic, OrthographicSize = 6f, Depth = 10f });

        PathObject = new SceneObject("Path", board.Transform);
        PathObject.AddComponent<LineRenderer>();
        Boom = PathObject.AddComponent(new AudioSource { Clip = Clip("boom"), PlayOnWake = false });

        ClawObject = new SceneObject(LineRendererCollision.ClawName, board.Transform);
        // Two units below the bottom row, so the claw touches no point until it is moved.
        ClawObject.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
        ClawObject.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 2f) });
        ClawObject.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        Click = ClawObject.AddComponent(new AudioSource { Clip = Clip("click"), PlayOnWake = false });
        var band = ClawObject.AddComponent<LineRenderer>();
        Line = ClawObject.AddComponent(new Line { endingPointClaw = ClawObject.Transform, firstLineRenderer = band });
        Claw = ClawObject.AddComponent<Drag>();

        Points = new LineRendererCollision[9];
        for (var i = 1; i <= 9; i++)
        {
            var p = new SceneObject($"Point{i}", board.Transform);
            // Column and row come from the remainder and quotient of i - 1. For i = 6 that is
            // column 2, row 1, giving (2, 0); for i = 7 it is column 0, row 2, giving (-2, -2).
            p.Transform.LocalPosition = new Vector3(((i - 1) % 3 - 1) * 2f, (1 - (i - 1) / 3) * 2f, 0f);
            p.AddComponent(new SpriteRenderer());
            // A radius of 0.4 leaves a gap of 1.2 between neighbours, so the claw, 0.5 wide,
            // cannot touch two at once.
            p.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 0.4f, Height = 0.8f });
            Points[i - 1] = p.AddComponent(new LineRendererCollision { index = i, lineRenderer = ClawObject, Path = PathObject });
        }

        SceneObject Inactive(string name)
        {
            var o = new SceneObject(name, board.Transform);
            o.SetActive(false);
            return o;
        }

        var canvas = new SceneObject("MiniGameCanvas", root.Transform);
        PuzzleCanvas = canvas.AddComponent(new Canvas { Enabled = false });
        // The point lists are copied for each rig, so a test may remove some without changing the
        // shared Patterns table.
        Path = PathObject.AddComponent(new NewLinePath
        {
            patternPoints = [.. Patterns.Select(p => new List<int>(p))],
            patterns = [.. Enumerable.Range(1, 7).Select(k => Inactive($"Picture{k}"))],
            redLight = Inactive("RedLight"),
            greenLight = Inactive("GreenLight"),
            canvas = canvas,
            miniGame = root,
            screen = F.Screen,
        });
        Keys = PathObject.AddComponent(new PatternKeys { grid = Points, claw = Claw, highlight = Inactive("Highlight"), Path = PathObject });

        var timerObject = new SceneObject("Timer", canvas.Transform);
        Timer = timerObject.AddComponent<Text>();
        Tick = timerObject.AddComponent(new AudioSource { Clip = Clip("tick"), Loop = true, PlayOnWake = false });
        // Stands at the scene root and not under the mini-game, so it is alive, and held, before
        // the puzzle opens.
        Countdown = new SceneObject("TimeHandler").AddComponent(new TimeHandler { timer = Timer, puzzle = Path, screen = F.Screen });
        // The lock and the countdown refer to each other, so this half of the link can be set only
        // once both exist.
        Path.countdown = Countdown;
        Claw.path = Path;
        // Runs a frame with the puzzle still closed, the state a test gets with open: false.
        F.Host.Step();
        if (open)
            Open();
    }

    public LevelFixture F { get; }
    public HeadlessHost Host => F.Host;
    public GameManager Gm => GameManager.Instance;
    public Camera Camera { get; }
    public SceneObject PathObject { get; }
    public NewLinePath Path { get; }
    public PatternKeys Keys { get; }
    public SceneObject ClawObject { get; }
    public Drag Claw { get; }
    public Line Line { get; }
    public AudioSource Click { get; }
    public AudioSource Boom { get; }
    public AudioSource Tick { get; }
    public LineRendererCollision[] Points { get; }
    public Canvas PuzzleCanvas { get; }
    public Text Timer { get; }
    public TimeHandler Countdown { get; }

    public bool Red => Path.redLight!.ActiveSelf;
    public bool Green => Path.greenLight!.ActiveSelf;

    /// <summary>What the briefcase does at the end of its second of dark screen.</summary>
    public void Open()
    {
        F.Setup.Player!.SetActive(false);
        F.Setup.MiniGame!.SetActive(true);
        // The lock starts during this frame; the target, the picture and the countdown can be read
        // once it returns.
        Host.Step();
    }

    /// <summary>
    /// Takes a point number from 1 to 9; anything else fails on the array index.
    /// </summary>
    public Vector2 ScreenOf(int index) => ScreenOf(Points[index - 1].Transform.Position);

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Joins these points the given way; with the mouse the button stays down unless <paramref name="release"/>.</summary>
    public void Join(InputWay way, IReadOnlyList<int> order, bool release = true)
    {
        switch (way)
        {
            case InputWay.Mouse:
                // The pointer is moved before the button goes down, so the press lands on the
                // first point.
                Host.Input.MovePointer(ScreenOf(order[0]));
                Host.Input.PointerDown();
                Host.Step();
                // One frame per point: a straight jump from point to point, faster than any physics step could follow.
                foreach (var index in order.Skip(1))
                {
                    Host.Input.MovePointer(ScreenOf(index));
                    Host.Step();
                }
                if (release)
                {
                    Host.Input.PointerUp();
                    Host.Step();
                }
                break;
            case InputWay.Keys:
                foreach (var index in order)
                {
                    // The tap gets two frames, so one key is dealt with before the next is sent.
                    Host.Input.Tap(KeyFor(index));
                    Host.Step(2);
                }
                break;
            case InputWay.Gamepad:
                foreach (var index in order)
                {
                    var cell = index - 1;
                    // Reads the highlight's real cell after each press, so it works from wherever
                    // the last join left it. From cell 0 to point 6 (cell 5) the presses are
                    // right, right, down, then South. The loop ends only when the highlight
                    // arrives, so it must keep moving even when the lock is locked.
                    while (Keys.Cell != cell)
                    {
                        var (row, col) = (Keys.Cell / 3, Keys.Cell % 3);
                        var button = col < cell % 3 ? GamepadButton.DpadRight
                            : col > cell % 3 ? GamepadButton.DpadLeft
                            : row < cell / 3 ? GamepadButton.DpadDown : GamepadButton.DpadUp;
                        Press(button);
                    }
                    Press(GamepadButton.South);
                }
                break;
        }
    }

    public void Press(GamepadButton button)
    {
        // Down and up fall in separate frames, so two presses of the same button in a row count as
        // two.
        Host.Input.Gamepad(button, true);
        Host.Step();
        Host.Input.Gamepad(button, false);
        Host.Step();
    }

    /// <summary>The number key of point <paramref name="index"/>: point 1 (top left) is key 7.</summary>
    public static Key KeyFor(int index) =>
        Key.Alpha0 + Enumerable.Range(1, 9).First(n => PatternKeys.CellForKey(n) == index - 1);

    public void Dispose() => F.Dispose();

    // Ten seconds long, so "is playing" reads whether it was started, not how long it lasts.
    private static AudioClip Clip(string name) => new(name, new float[441000], 44100);
}
