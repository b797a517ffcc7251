using Defuse.Content.Characters;
using Defuse.Content.Interface;
using Defuse.Content.SceneBuilders;

namespace Defuse.Content.Testbed;

/// <summary>"TestbedCharacters": a soldier in each of the animator's states, side by side, and the player's body.</summary>
public static class CharactersScene
{
    public static readonly string[] States = [.. SoldierRig.States];

    public static void Build()
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#8fa7c0");
        render.Ambient = new Color(0.42f, 0.44f, 0.5f);
        Stage.MainCamera(new Vector3(0f, 1.9f, 7.5f), new Vector3(0f, 0.9f, 0f), 50f);
        Stage.Sun(new Vector3(-40f, 30f, 0f), intensity: 1.1f);
        Stage.Box("Floor", null, new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 12), Color.FromHex("#4a515c"), isStatic: true);

        var canvas = Ui.Canvas("Labels");
        for (var i = 0; i < States.Length; i++)
        {
            var x = (i - (States.Length - 1) / 2f) * 1.25f;
            var holder = new SceneObject($"Soldier {States[i]}");
            holder.Transform.Position = new Vector3(x, 0f, 0f);
            // Turned a little towards the camera so arms and rifle read.
            holder.Transform.EulerAngles = new Vector3(0f, 200f, 0f);
            var animator = SoldierRig.Build(holder.Transform, i % 2 == 0 ? SoldierLook.Woodland : SoldierLook.Desert);
            animator.Play(States[i]);
            animator.SceneObject.AddComponent(new LoopState { State = States[i] });
            Ui.Label(canvas.Transform, $"Label{i}", States[i].ToUpperInvariant(), 20, new Vector2(0.5f, 1f), new Vector2(x / 1.25f * 128f, -60f), new Vector2(130, 30), bold: true);
        }

        var body = new SceneObject("PlayerBody");
        body.Transform.Position = new Vector3(0f, 0f, -2.5f);
        body.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        PlayerBodyRig.Build(body.Transform);
    }

    /// <summary>
    /// Plays its state again whenever it ends, so one-shot states keep showing; a one-shot state that holds its
    /// last pose is started over after holding it a second.
    /// </summary>
    private sealed class LoopState : Behaviour
    {
        public string State { get; init; } = "Idle";

        protected override void Update()
        {
            if (GetComponent<Defuse.Engine.Animation.Animator>() is not { } a)
                return;
            if (!a.IsInState(State))
                a.Play(State);
            else if (a.GetCurrentState() is { Loop: false } held && held.NormalizedTime * held.Length > held.Length + 1f)
                a.Play(State, 0, 0f);
        }
    }
}
