using Defuse.Content.Art;
using Defuse.Content.Interface;
using Defuse.Content.Weapons;
using Defuse.Fps.Weapons;
using Defuse.Game.Menus;
using Defuse.Game.Player;
using Defuse.Game.Scene;

namespace Defuse.Content.SceneBuilders;

/// <summary>
/// The weapon selection screen: each weapon turning on a stand, a column of weapon buttons with their locks
/// and highlights, a panel of each weapon's figures, a hint for the first seconds, select and back.
/// </summary>
public static class WeaponSelectionScene
{
    /// <summary>How much each model is enlarged on the stand, so that all of them show about a metre long.</summary>
    private static readonly float[] ShowcaseScale = [3.6f, 1.25f, 1.3f, 2.4f, 0.95f, 1.1f];

    public static void Build()
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#161c26");
        render.Ambient = new Color(0.5f, 0.52f, 0.58f);
        Stage.MainCamera(new Vector3(0.16f, 1.3f, 2.2f), new Vector3(0.16f, 1.02f, 0f), 45f);
        Stage.Sun(new Vector3(-40f, 25f, 0f), intensity: 1.15f);
        Stage.Shape("Stand", Mesh.Cylinder, null, new Vector3(0.55f, 0.4f, 0), new Vector3(0.5f, 0.4f, 0.5f), Color.FromHex("#2c3644"));
        Stage.Shape("StandTop", Mesh.Cylinder, null, new Vector3(0.55f, 0.81f, 0), new Vector3(0.56f, 0.015f, 0.56f), Color.FromHex("#f2a33a")).Material.Lit = false;
        Stage.Box("Floor", null, new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20), Color.FromHex("#1f252e"), isStatic: true);

        var click = MenuKit.Sounds();
        var screen = new SceneObject("WeaponSelection").AddComponent<WeaponSelection>();
        screen.click = click;

        var guns = new List<SceneObject>();
        for (var i = 0; i < WeaponTable.All.Count; i++)
        {
            var holder = new SceneObject($"Gun{i}");
            holder.Transform.Position = new Vector3(0.55f, 1.05f, 0f);
            var model = GunModels.Build(i, holder.Transform);
            // Show the weapons large and side-on, so a drag turns them towards the player.
            model.Transform.LocalScale = new Vector3(ShowcaseScale[i]);
            model.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            GunModels.CentreInParent(model);
            holder.AddComponent(new BoxCollider { Size = new Vector3(1.1f, 0.4f, 1.1f) });
            holder.AddComponent(new GunRotation { speed = 30f });
            holder.AddComponent(new TouchControl { rotationSpeed = 1f, lerpSpeed = 1f });
            holder.SetActive(i == 0);
            guns.Add(holder);
        }
        screen.guns = [.. guns];

        var canvas = Ui.Canvas("Canvas");
        MenuKit.BackButton(canvas.Transform, screen.BtnBack);
        Ui.Label(canvas.Transform, "Heading", "ARMOURY", 58, new Vector2(0f, 0f), new Vector2(420, 62), new Vector2(500, 70), color: Ui.Accent, bold: true);

        var locks = new List<SceneObject>();
        var marks = new List<SceneObject>();
        var outlines = new List<SceneObject>();
        var panels = new List<SceneObject>();
        for (var i = 0; i < WeaponTable.All.Count; i++)
        {
            var index = i;
            var weapon = WeaponTable.All[i];
            var name = weapon.Name.ToUpperInvariant();
            var y = 150f + i * 78f;
            var outline = Ui.Element($"Outline{i}", canvas.Transform, new Vector2(0f, 0f), new Vector2(200, y), new Vector2(316, 70));
            Ui.Image(outline, Ui.Accent, cornerRadius: 16f).RaycastTarget = false;
            outline.SetActive(i == 0);
            outlines.Add(outline);

            var tile = Ui.PanelBox($"Weapon{i}", canvas.Transform, new Vector2(0f, 0f), new Vector2(200, y), new Vector2(300, 60));
            tile.AddComponent<Button>().AddListener(() => screen.ChooseWeapon(index));
            Ui.Label(tile.Transform, "Name", name, 24, new Vector2(0.5f, 0.5f), new Vector2(-20, 0), new Vector2(240, 40), TextAlign.MiddleLeft, bold: true);
            var padlock = Ui.Element("Lock", tile.Transform, new Vector2(1f, 0.5f), new Vector2(-32, 0), new Vector2(40, 40));
            Ui.Image(padlock, Color.White, Icons.Padlock).RaycastTarget = false;
            padlock.AddComponent<ButtonEffect>();
            locks.Add(padlock);
            marks.Add(ChosenMark(tile.Transform));

            var panel = Ui.PanelBox($"Details{i}", canvas.Transform, new Vector2(1f, 1f), new Vector2(-230, -210), new Vector2(400, 200));
            Ui.Label(panel.Transform, "Name", name, 32, new Vector2(0.5f, 0f), new Vector2(0, 38), new Vector2(380, 44), color: Ui.Accent, bold: true);
            Ui.Label(panel.Transform, "Figures", Figures(weapon), 22, new Vector2(0.5f, 0.5f), new Vector2(0, 25), new Vector2(360, 110), TextAlign.MiddleLeft);
            panel.SetActive(i == 0);
            panels.Add(panel);
        }
        screen.locks = [.. locks];
        screen.chosenMarks = [.. marks];
        screen.outlines = [.. outlines];
        screen.texturesObjects = [.. panels];

        // Above the stand with its arrow pointing down at the weapon, which stays on show and can be dragged at once.
        var hint = Ui.Element("Hint", canvas.Transform, new Vector2(0.62f, 0f), new Vector2(0, 140), new Vector2(460, 84));
        Ui.Image(hint, new Color(0.05f, 0.07f, 0.1f, 0.8f), cornerRadius: 18f).RaycastTarget = false;
        Ui.Label(hint.Transform, "Text", "Drag a weapon to turn it.\nLocked ones open as you win levels.", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 76));
        var arrow = Ui.Element("Arrow", hint.Transform, new Vector2(0.5f, 1f), new Vector2(0, 18), new Vector2(40, 40));
        Ui.Image(arrow, Ui.Accent, Icons.ArrowLeft).RaycastTarget = false;
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        arrow.AddComponent<DownArrowEffect>();
        hint.SetActive(false);
        screen.hint = hint;

        // Beside the figures and just over the select button's row, where a refused select looks for its answer.
        var note = Ui.Label(canvas.Transform, "LockedNote", "", 26, new Vector2(1f, 1f), new Vector2(-670, -122), new Vector2(460, 36), TextAlign.MiddleRight, color: Ui.Accent, bold: true);
        note.Shadow = true;
        note.SceneObject.SetActive(false);
        screen.lockedNote = note;

        var select = Ui.Button("BtnSelect", canvas.Transform, "SELECT", new Vector2(1f, 1f), new Vector2(-140, -62), new Vector2(230, 76), screen.BtnSelect, fontSize: 38);
        select.FocusFirst = true;
        select.SceneObject.AddComponent<ScaleBtnEffect>();
        screen.loading = MenuKit.LoadingPanel(canvas.Transform);
    }

    /// <summary>
    /// A weapon's figures as the weapon itself has them, so the armoury never promises what a level does not
    /// deliver: damage a projectile (times the pellets of a shot), shots a minute, and rounds a magazine.
    /// </summary>
    public static string Figures(WeaponDef weapon)
    {
        var damage = weapon.ProjectilesPerShot > 1 ? $"{weapon.Damage:0.#} x {weapon.ProjectilesPerShot}" : $"{weapon.Damage:0.#}";
        var rate = $"{weapon.FireRate * 60f:0}/MIN{(weapon.Automatic ? " AUTO" : "")}";
        return FormattableString.Invariant($"DAMAGE  {damage}\nFIRE RATE  {rate}\nMAGAZINE  {weapon.ClipSize}");
    }

    /// <summary>The badge on a weapon's tile that says a level raises it first.</summary>
    private static SceneObject ChosenMark(Transform tile)
    {
        var mark = Ui.Element("Chosen", tile, new Vector2(1f, 0f), new Vector2(-58, 0), new Vector2(96, 22));
        Ui.Image(mark, Ui.Accent, cornerRadius: 8f).RaycastTarget = false;
        Ui.Label(mark.Transform, "Text", "EQUIPPED", 15, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 22), color: Color.FromHex("#141a22"), bold: true);
        // Starts hidden on every tile, weapon 0 included; the screen gets the badges through
        // chosenMarks.
        mark.SetActive(false);
        return mark;
    }
}
