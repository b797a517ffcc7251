using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

/// <summary>Drives the menus of a headless game the way a player would: by clicking what is on screen.</summary>
internal static class MenuDriver
{
    /// <summary>Clicks the centre of the named element; fails if something else would take the click.</summary>
    public static void Click(this HeadlessHost game, string name)
    {
        // Panels slide in: wait until the element has come to rest, as a player would.
        var centre = Find(game, name).ScreenRect.Center;
        for (var i = 0; i < 240; i++)
        {
            game.Step();
            var now = Find(game, name).ScreenRect.Center;
            if (Vector2.Distance(now, centre) < 0.5f)
                break;
            centre = now;
        }
        var element = Find(game, name);
        var top = game.Runtime.Interface.TopmostAt(centre);
        Assert.True(top is { } t && (t.Graphic.SceneObject == element.Graphic.SceneObject || t.Graphic.SceneObject.Transform.IsChildOf(element.Graphic.SceneObject.Transform)),
            $"'{name}' is covered by '{top?.Graphic.SceneObject.Name}'");
        game.Input.Click(centre);
        game.Step(2);
    }

    /// <summary>Clicks the element where it is drawn this frame, without waiting for it to settle: a player who does not wait.</summary>
    public static void ClickNow(this HeadlessHost game, string name)
    {
        game.Input.Click(Find(game, name).ScreenRect.Center);
        game.Step(2);
    }

    private static LaidOutElement Find(HeadlessHost game, string name)
    {
        var element = game.Runtime.Interface.Layout().LastOrDefault(e => e.Graphic.SceneObject.Name == name && e.Graphic is Image);
        Assert.True(element.Graphic is not null, $"'{name}' is not on screen");
        return element;
    }

    public static bool Showing(string name) => SceneObject.Find(name) is not null;

    /// <summary>
    /// Loads the mode-1 level chosen in the stored progress, dismisses its story and waits until the weapon is up
    /// and the screen has cleared; returns the player.
    /// </summary>
    public static SceneObject PlayLevel(this HeadlessHost game)
    {
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        game.PastStory();
        return Game_Controller.Static!.Player!;
    }

    /// <summary>Dismisses a level's story with its key and waits until the weapon is up and the screen has cleared.</summary>
    public static void PastStory(this HeadlessHost game)
    {
        game.Input.Tap(Key.O);
        game.Step(2);
        game.StepSeconds(1.6f);
    }

    /// <summary>Steps until the scene has loaded and run its first frame.</summary>
    public static void WaitForScene(this HeadlessHost game, string scene)
    {
        Assert.True(game.RunUntil(() => Scenes.Active.Name == scene, 5f), $"'{scene}' did not load; still in '{Scenes.Active.Name}'");
        game.Step();
    }
}
