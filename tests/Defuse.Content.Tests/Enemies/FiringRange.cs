using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Fps.Damage;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Enemies;

/// <summary>
/// Mode 1, level 1 as the window plays it, emptied of its own enemies: the player holds the assault rifle, has the
/// mouse, and fights only what a test puts in front of it.
/// </summary>
internal sealed class FiringRange : IDisposable
{
    public FiringRange()
    {
        Game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        _PlayerPrefs.SetLevelNumber(7);
        _PlayerPrefs.SetWeapon(6);
        // The assault rifle: a held button keeps firing.
        _PlayerPrefs.SetChosenWeapon(1);
        Scenes.Load(SceneNames.GamePlayMode1);
        Game.Step(2);
        Game.Input.Tap(Key.O);
        Game.Step(2);
        Player = Game_Controller.Static!.Player!;
        Level = Game_Controller.Static.LPlay[0].Transform;
        foreach (var o in Game.Runtime.AllObjects.ToList())
            if (o.GetComponent<EnemySpawner>() is not null)
                SceneObject.Destroy(o);
        foreach (var turret in SceneObject.FindAllWithTag(SimpleTurret.TiltingTag))
            SceneObject.Destroy(turret.Transform.Parent?.SceneObject ?? turret);
        foreach (var soldier in SceneObject.FindAllWithTag(Tags.Enemy))
            if (soldier.GetComponent<DamageHandler>() is not null)
                SceneObject.Destroy(soldier);
        Game.StepSeconds(1.6f);
        Eye = Game_Controller.Static.mainCamera!.Transform;
        Camera = SceneObject.FindComponent<FpsCamera>()!;
        // A click on the game view takes the mouse; from then on the left button fires.
        Game.Input.MovePointer(new Vector2(640, 300));
        Game.Step();
        Game.Input.Click(new Vector2(640, 300));
        Game.Step(2);
    }

    public HeadlessHost Game { get; }

    public SceneObject Player { get; }

    public Transform Level { get; }

    public Transform Eye { get; }

    public FpsCamera Camera { get; }

    public PlayerDamageHandler Health => Player.GetComponent<PlayerDamageHandler>()!;

    public WeaponShooter Shooter => Player.GetComponentsInChildren<WeaponShooter>().Single(s => s.SceneObject.ActiveInHierarchy);

    /// <summary>Feet on the floor <paramref name="distance"/> m from the player, in plain view of its eye and with open floor around it.</summary>
    public Vector3 OpenSpot(float distance) =>
        OpenSpots(distance).FirstOrDefault() is { } feet && feet != default ? feet : throw new InvalidOperationException("no open spot in view of the start");

    /// <summary>Every such spot, round the player from straight ahead, a few degrees apart.</summary>
    public IEnumerable<Vector3> OpenSpots(float distance)
    {
        for (var a = 0; a < 48; a++)
        {
            var angle = a * MathF.PI / 24f;
            var way = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
            var feet = Player.Transform.Position + way * distance;
            if (Clear(Eye.Position, feet + new Vector3(0f, 1.3f, 0f)) && Clear(Eye.Position, feet + way * 2f + new Vector3(0f, 1.3f, 0f))
                && Physics.Raycast(feet + new Vector3(0f, 1.3f, 0f), -MathUtil.WorldUp, out var ground, 2f) && ground.Point.Y < 0.1f)
                yield return feet;
        }
    }

    /// <summary>A soldier of the game's own templates standing on <paramref name="feet"/>.</summary>
    public SceneObject Place(EnemyKind kind, Vector3 feet, float range)
    {
        var soldier = EnemyTemplates.Build(new EnemyPlacement(kind, Level.InverseTransformPoint(feet), 0f, range), Level);
        Game.Step();
        return soldier;
    }

    /// <summary>Turns the view onto <paramref name="point"/>, as the mouse would.</summary>
    public void Aim(Vector3 point)
    {
        var e = MathUtil.ToEuler(MathUtil.LookRotation(point - Eye.Position));
        Camera.SetRotation(-MathUtil.WrapAngle(e.X), -MathUtil.WrapAngle(e.Y));
    }

    /// <summary>Holds the left button for <paramref name="seconds"/>, keeping the view on what <paramref name="aimAt"/> gives.</summary>
    public void Fire(float seconds, Func<Vector3> aimAt)
    {
        Aim(aimAt());
        Game.Step();
        Game.Input.PointerDown();
        var end = Time.GameTime + seconds;
        while (Time.GameTime < end)
        {
            Aim(aimAt());
            Game.Step();
        }
        Game.Input.PointerUp();
        Game.Step(2);
    }

    private bool Clear(Vector3 from, Vector3 to)
    {
        var hits = Physics.RaycastAll(from, Vector3.Normalize(to - from), Vector3.Distance(from, to));
        return hits.All(h => h.Collider.Transform.IsChildOf(Player.Transform));
    }

    public void Dispose() => Game.Dispose();
}
