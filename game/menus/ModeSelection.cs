using Defuse.Game.State;

namespace Defuse.Game.Menus;

/// <summary>Lets the player pick one of the two modes, highlights it and loads level selection.</summary>
public sealed class ModeSelection : Behaviour
{
    /// <summary>The screen's fade, faded out as the screen opens; set by the scene builder.</summary>
    public FadeScript? fade;

    /// <summary>Entry m - 1 is the highlight of mode m.</summary>
    public SceneObject[] outlines = [];

    public SceneObject loadingMenu = null!;

    public AudioSource? click;

    private int levelNum = 1;

    public int PickedMode => levelNum;

    protected override void Start()
    {
        Time.Scale = 1f;
        Audio.Pause = false;
        levelNum = 1;
        Invoke(SetFade, 0.3f);
    }

    protected override void Update()
    {
        if (BackKey.Pressed)
            BtnBack();
    }

    public void SetFade() => fade?.FadeOut();

    /// <summary>
    /// Needs num from 1 to outlines.Length: 2 keeps mode 2, turns every outline off, then lights
    /// outlines[1].
    /// </summary>
    public void BtnMode(int num)
    {
        click?.Play();
        levelNum = num;
        foreach (var o in outlines)
            o.SetActive(false);
        outlines[num - 1].SetActive(true);
    }

    public void BtnSelect()
    {
        click?.Play();
        GameManager.Instance.Mode = levelNum;
        loadingMenu.SetActive(true);
        Scenes.LoadAsync(SceneNames.LevelSelection);
    }

    public void BtnBack()
    {
        click?.Play();
        Scenes.Load(MenuTrail.BackFrom(SceneNames.ModeSelection, SceneNames.MainMenu));
    }
}
