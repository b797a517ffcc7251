using Defuse.Content.Interface;
using Defuse.Content.SceneBuilders;
using Defuse.Content.Sounds;
using Defuse.Game.Level;
using Defuse.Game.Minigame;

namespace Defuse.Content.Minigame;

/// <summary>
/// The pattern lock's screen below the mini-game root: its own orthographic camera far below the level, the
/// nine points, the claw and its rubber band, the picture of each pattern, the red and green lights, and a
/// canvas with the countdown, the hints and a reset button. The countdown itself sits outside the root, so it
/// exists (held) from the start of the level.
/// </summary>
public static class MiniGameScreen
{
    /// <summary>Only the puzzle's camera draws this layer, and its pointer rays see nothing else.</summary>
    public const int PuzzleLayer = 9;

    /// <summary>Where the board sits below the mini-game root: far from every level.</summary>
    public static readonly Vector3 BoardOffset = new(0f, -500f, 0f);

    public const float Spacing = 1.7f;
    public static readonly Vector2 GridCentre = new(-1.7f, -0.3f);
    public const float PointRadius = 0.38f;
    public static readonly Vector2 ClawHome = new(-1.7f, -3.3f);

    /// <summary>
    /// The seven patterns; pattern k is the target of mode-2 level k. Points are numbered 1 to 9 row by row from
    /// the top left; every step joins neighbours, so a straight drag never passes an unvisited point.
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

    /// <summary>What the puzzle is made of, for whoever needs to reach in.</summary>
    public sealed record Parts(NewLinePath Path, TimeHandler Countdown, Text Timer, Camera Camera, Drag Claw, PatternKeys Keys,
        LineRendererCollision[] Points, SceneObject Canvas, Button Pause)
    {
        /// <summary>Gives the lock, its countdown and its pause button the gameplay screen that shows their outcomes and pauses.</summary>
        public void ShowOutcomesOn(GamePlayScript screen)
        {
            Path.screen = screen;
            Countdown.screen = screen;
            Pause.AddListener(screen.BtnPause);
        }
    }

    /// <summary>The world position of point <paramref name="index"/> (1 to 9) relative to the board.</summary>
    public static Vector2 PointPosition(int index) =>
        GridCentre + new Vector2(((index - 1) % 3 - 1) * Spacing, (1 - (index - 1) / 3) * Spacing);

    /// <summary>Builds the puzzle under <paramref name="miniGame"/> (left as it is, normally inactive) and its countdown beside it.</summary>
    public static Parts Install(SceneObject miniGame)
    {
        var board = Obj("Puzzle", miniGame.Transform);
        board.Transform.LocalPosition = BoardOffset;
        var camera = Camera(board.Transform);

        var backdrop = Obj("Board", board.Transform);
        backdrop.Transform.LocalPosition = new Vector3(0.3f, -0.3f, -1f);
        backdrop.Transform.LocalScale = new Vector3(10f, 7.6f, 1f);
        backdrop.AddComponent(new SpriteRenderer { Sprite = PuzzleArt.Panel, Color = Color.FromHex("#26303c"), SortingOrder = -10 });
        var well = Obj("Well", board.Transform);
        well.Transform.LocalPosition = new Vector3(GridCentre.X, GridCentre.Y, -0.5f);
        well.Transform.LocalScale = new Vector3(Spacing * 3f, Spacing * 3f, 1f);
        well.AddComponent(new SpriteRenderer { Sprite = PuzzleArt.Panel, Color = Color.FromHex("#11161d"), SortingOrder = -5 });

        var pathObject = Obj("Path", board.Transform);
        pathObject.AddComponent(new LineRenderer { StartColor = PuzzleArt.Band, EndColor = PuzzleArt.Band, SortingOrder = 50 });
        pathObject.AddComponent(new AudioSource { Clip = SoundBank.Explosion, PlayOnWake = false });

        var claw = Claw(board.Transform);
        var points = new LineRendererCollision[9];
        for (var i = 1; i <= 9; i++)
            points[i - 1] = Point(board.Transform, i, claw.SceneObject, pathObject);

        var canvas = PuzzleCanvas(miniGame.Transform, out var timer, out var reset, out var pause);
        PuzzleArt.PaintPatternCards(Patterns, CardName);
        var path = pathObject.AddComponent(new NewLinePath
        {
            patternPoints = [.. Patterns.Select(p => new List<int>(p))],
            patterns = [.. Enumerable.Range(0, Patterns.Length).Select(k => Card(board.Transform, k))],
            redLight = Light(board.Transform, "RedLight", PuzzleArt.Cross, new Vector2(2.5f, -2.4f), SoundBank.LockFailure),
            greenLight = Light(board.Transform, "GreenLight", PuzzleArt.Tick, new Vector2(3.9f, -2.4f), SoundBank.LockSuccess),
            canvas = canvas,
        });
        Lamp(board.Transform, new Vector2(2.5f, -2.4f));
        Lamp(board.Transform, new Vector2(3.9f, -2.4f));

        var highlight = Obj("Highlight", board.Transform);
        highlight.Transform.LocalScale = new Vector3(PointRadius * 2.9f);
        highlight.AddComponent(new SpriteRenderer { Sprite = PuzzleArt.Ring, Color = Color.FromHex("#ffd34d"), SortingOrder = 30 });
        highlight.SetActive(false);
        var keys = pathObject.AddComponent(new PatternKeys
        {
            // Row by row from the top left is the order of the point numbers.
            grid = points,
            claw = claw,
            highlight = highlight,
            Path = pathObject,
        });

        // Wired through the button itself: the canvas is still inactive here, where a lookup below it finds nothing.
        reset.AddListener(path.ResetPattern);

        var countdown = new SceneObject("TimeHandler").AddComponent(new TimeHandler { timer = timer, puzzle = path });
        path.countdown = countdown;
        claw.path = path;
        path.miniGame = miniGame;
        return new Parts(path, countdown, timer, camera, claw, keys, points, canvas, pause);
    }

    private static SceneObject Obj(string name, Transform parent) => new(name, parent) { Layer = PuzzleLayer };

    private static Camera Camera(Transform board)
    {
        var o = new SceneObject("PuzzleCamera", board) { Tag = Engine.Rendering.Camera.MainCameraTag, Layer = PuzzleLayer };
        o.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var view = o.AddComponent(new Camera
        {
            Projection = Projection.Orthographic,
            OrthographicSize = 4.5f,
            NearClip = 0.1f,
            FarClip = 30f,
            Depth = 10f,
            Clear = CameraClear.SolidColor,
            Background = PuzzleArt.Board,
            CullingMask = 1u << PuzzleLayer,
        });
        // The board and the room for the canvas's title above it and hints below.
        o.AddComponent(new PuzzleCameraFit { View = view, HalfExtent = new Vector2(5.4f, 5.2f) });
        return view;
    }

    private static Drag Claw(Transform board)
    {
        var o = Obj(LineRendererCollision.ClawName, board);
        o.Transform.LocalPosition = new Vector3(ClawHome.X, ClawHome.Y, 0f);
        o.Transform.LocalScale = new Vector3(0.55f);
        o.AddComponent(new SpriteRenderer { Sprite = PuzzleArt.Claw, SortingOrder = 120 });
        // Deep along the view, so a press where the claw sits finds it before the point beneath.
        o.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 2f) });
        // A kinematic body makes the claw a mover, so the points' triggers see it come and go.
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        o.AddComponent(new AudioSource { Clip = SoundBank.LockPoint, PlayOnWake = false });
        var band = o.AddComponent(new LineRenderer { StartColor = PuzzleArt.Band, EndColor = Color.FromHex("#b8ecff"), StartWidth = 0.08f, EndWidth = 0.08f });
        o.AddComponent(new Line { endingPointClaw = o.Transform, firstLineRenderer = band });
        return o.AddComponent<Drag>();
    }

    private static LineRendererCollision Point(Transform board, int index, SceneObject claw, SceneObject path)
    {
        var o = Obj($"Point{index}", board);
        var at = PointPosition(index);
        o.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        o.Transform.LocalScale = new Vector3(PointRadius * 2f);
        o.AddComponent(new SpriteRenderer { Sprite = PuzzleArt.Dot, Color = PuzzleArt.PointColor, SortingOrder = 10 });
        // Radius and height in the point's own units: scaled, the trigger is the dot itself.
        o.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 0.5f, Height = 1f });
        return o.AddComponent(new LineRendererCollision { index = index, lineRenderer = claw, Path = path });
    }

    private static string CardName(int k) => $"pattern-{k + 1}";

    /// <summary>Paints the pattern cards on other cores, so the first mode-2 level of a run does not wait for them.</summary>
    public static Task PrepareInBackground() => Task.Run(() => PuzzleArt.PaintPatternCards(Patterns, CardName));

    private static SceneObject Card(Transform board, int k)
    {
        var o = Obj($"Pattern{k + 1}", board);
        o.Transform.LocalPosition = new Vector3(3.2f, 0.5f, 0f);
        o.AddComponent(new SpriteRenderer { Sprite = PuzzleArt.PatternCard(Patterns[k], CardName(k)), SortingOrder = 10 });
        o.SetActive(false);
        return o;
    }

    private static SceneObject Light(Transform board, string name, Sprite symbol, Vector2 at, AudioClip sound)
    {
        var o = Obj(name, board);
        o.Transform.LocalPosition = new Vector3(at.X, at.Y, 0.1f);
        o.Transform.LocalScale = new Vector3(1f);
        o.AddComponent(new SpriteRenderer { Sprite = symbol, SortingOrder = 12 });
        o.AddComponent(new AudioSource { Clip = sound, PlayOnWake = true });
        o.SetActive(false);
        return o;
    }

    /// <summary>The unlit socket under a light, so both lights' places show before either is lit.</summary>
    private static void Lamp(Transform board, Vector2 at)
    {
        var o = Obj("Lamp", board);
        o.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        o.Transform.LocalScale = new Vector3(1.05f);
        o.AddComponent(new SpriteRenderer { Sprite = PuzzleArt.Dot, Color = Color.FromHex("#3a4452"), SortingOrder = 11 });
    }

    private static SceneObject PuzzleCanvas(Transform miniGame, out Text timer, out Button reset, out Button pause)
    {
        var canvas = Ui.Canvas("MiniGameCanvas", sortingOrder: 20);
        canvas.Transform.SetParent(miniGame, keepWorldPose: false);
        canvas.GetComponent<Canvas>()!.Enabled = false;
        Ui.Label(canvas.Transform, "Title", "DEFUSE THE BOMB: DRAW THE PATTERN", 30, new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(900, 44), color: Ui.Accent, bold: true);
        timer = Ui.Label(canvas.Transform, "Timer", "00:30", 54, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(300, 64), color: Color.FromHex("#ff5a4a"), bold: true);
        timer.SceneObject.AddComponent(new AudioSource { Clip = SoundBank.CountdownTick, Loop = true, PlayOnWake = false, Volume = 0.6f });
        Ui.Label(canvas.Transform, "Hint", "Press the first point, then drag through the rest in order  ·  keys 1-9 (7 8 9 on top)  ·  D-pad/stick + A  ·  Backspace or B: start again", 22,
            new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(1200, 32));
        reset = Ui.Button("Reset", canvas.Transform, "RESET", new Vector2(1f, 1f), new Vector2(-120, -90), new Vector2(180, 64), fontSize: 28);
        // The level's own pause button is hidden with its interface; the lock offers one of its own, which pauses
        // the level the lock is given (a lock built on its own has none to pause).
        pause = GamePlayScreen.PauseButton(canvas.Transform, static () => { }, new Vector2(0f, 0f), new Vector2(60, 52));
        return canvas;
    }
}
