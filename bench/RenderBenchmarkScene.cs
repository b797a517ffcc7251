namespace Defuse.Bench;

/// <summary>
/// The draw benchmark's level: 2,000 boxes seen from above. 1,500 are static level geometry (floor tiles,
/// walls and pillars in six colours, each with its own material as the level builder makes them), 500 are
/// crates sharing one mesh and two materials. Everything is in view, so culling saves nothing.
/// </summary>
public static class RenderBenchmarkScene
{
    public const int StaticBoxes = 1500;
    public const int Crates = 500;

    public static Camera Build()
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#6f8fb0");
        render.FogColor = Color.FromHex("#6f8fb0");
        render.FogDensity = 0.008f;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 34f, 40f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, -4f));
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = 60f, FarClip = 300f });

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, 30f, 0f);
        sun.AddComponent(new Light());

        string[] tones = ["#3b4250", "#59606e", "#7a6a58", "#5d7a66", "#6a5d7a", "#7a5d5d"];
        var placed = 0;
        // A 20 x 20 floor of 2 m tiles.
        for (var x = 0; x < 20 && placed < StaticBoxes; x++)
            for (var z = 0; z < 20; z++, placed++)
                Box(new Vector3(-19f + x * 2f, -0.1f, -19f + z * 2f), new Vector3(1.96f, 0.2f, 1.96f), tones[(x + z) % 2], true);
        // Wall blocks on a maze-like pattern of lines, then pillars, until the static count is reached.
        var i = 0;
        while (placed < StaticBoxes)
        {
            var line = i / 40;
            var step = i % 40;
            var horizontal = line % 2 == 0;
            var offset = -18f + line * 1.5f;
            var along = -19.5f + step;
            var at = horizontal ? new Vector3(along, 0.75f, offset) : new Vector3(offset, 0.75f, along);
            if ((step + line) % 7 != 0)
            {
                Box(at, new Vector3(0.95f, 1.5f, 0.95f), tones[2 + line % 4], true);
                placed++;
            }
            i++;
        }

        var wood = new Material("crate", Color.FromHex("#b9874e"));
        var steel = new Material("steel crate", Color.FromHex("#8a96a6"));
        for (var c = 0; c < Crates; c++)
        {
            var x = -18.5f + c % 25 * 1.5f;
            var z = -18.5f + c / 25 * 1.9f;
            var o = new SceneObject($"Crate{c}");
            o.Transform.Position = new Vector3(x, 2.1f, z);
            o.Transform.EulerAngles = new Vector3(0f, c * 17 % 90, 0f);
            o.Transform.LocalScale = new Vector3(0.7f);
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = c % 3 == 0 ? steel : wood });
        }
        return camera;
    }

    private static void Box(Vector3 at, Vector3 size, string color, bool isStatic)
    {
        var o = new SceneObject("Block");
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material("block", Color.FromHex(color)), IsStatic = isStatic });
    }
}
