using Defuse.Content.Interface;
using Defuse.Content.SceneBuilders;
using Defuse.Fps.Input;
using Defuse.Game.Player;

namespace Defuse.Content.Testbed;

/// <summary>
/// "TestbedDesktopInput": the levels' player carrying the desktop-only input that moves with the on-screen stick, in
/// a plain yard with posts to walk between. Drag the stick bottom left (holding the mouse there frees the cursor) or
/// use the movement keys; click anywhere else to take the mouse for looking; Escape or Enter gives it back.
/// </summary>
public static class DesktopInputTestbedScene
{
    public static void Build()
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#7d9bbb");
        render.FogColor = Color.FromHex("#7d9bbb");
        render.FogDensity = 0.02f;
        render.Ambient = new Color(0.4f, 0.42f, 0.48f);
        Stage.Sun(new Vector3(-50f, 30f, 0f), intensity: 1.05f);

        Stage.Box("Floor", null, new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f), Color.FromHex("#4b525c"), isStatic: true)
            .SceneObject.AddComponent<BoxCollider>();
        string[] tones = ["#8a6a48", "#4d7a5e", "#6a5d8a", "#8a4d4d"];
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            Stage.Box($"Post{i}", null, new Vector3(MathF.Sin(angle) * 7f, 1f, -MathF.Cos(angle) * 7f), new Vector3(0.6f, 2f, 0.6f),
                Color.FromHex(tones[i % tones.Length]), isStatic: true).SceneObject.AddComponent<BoxCollider>();
        }

        var rig = PlayerAssembly.Build(GamePlayScene.EyeHeight, GamePlayScene.WeaponLayer, PlayerInputKind.DesktopStick);
        rig.Player.SetActive(true);
        var input = rig.Player.GetComponent<vp_FPInput>()!;

        var canvas = Ui.Canvas("Controls");
        var stick = JoystickStick.Create(canvas.Transform, new Vector2(0f, 1f), new Vector2(170, -170), 220f);
        input.MouseCursorZones = [default];
        canvas.AddComponent(new CursorZoneOnControl { Input = input, Control = stick.GetComponent<Image>() });
    }
}
