using Defuse.Fps.View;
using Defuse.Fps.Hub;
using Defuse.Game.Level;

namespace Defuse.Game.Player;

/// <summary>
/// A weapon's scope: while the player's zoom is on it narrows the camera's field of view (the wheel widens
/// or narrows it) and shows the sniper crosshair; when the zoom is off it restores the default view and crosshair.
/// While zoomed the camera that draws the held weapon is off, so only the scope's view and crosshair show.
/// </summary>
public sealed class ZoomScript : Behaviour, IScopeCrosshair
{
    public Texture? DefaultCrosshair { get; set; }
    public Texture? SniperCrosshair;
    public float FieldOfViewSetting = 9f;
    public float fovMultiplier = 2f;
    public PlayerEventHub? m_Player;
    public FpsCrosshair? m_crosshair;
    public FpsCamera? m_camera;
    public Camera? myCamera;
    public float DefaultFOV = 60f;
    public float maxFOV = 60f;

    /// <summary>The zoomed field of view, kept from one zoom to the next.</summary>
    public float tempFOV;

    // The camera the weapon hangs under, which draws it over the view; never the view's own camera.
    private Camera? _weaponCamera;

    protected override void Wake()
    {
        m_Player = SceneObject.FindComponent<PlayerEventHub>();
        m_crosshair = SceneObject.FindComponent<FpsCrosshair>();
        m_camera = SceneObject.FindComponent<FpsCamera>();
        if (m_camera is null)
            return;
        myCamera = m_camera.GetComponent<Camera>();
        DefaultFOV = m_camera.RenderingFieldOfView;
        maxFOV = m_camera.RenderingFieldOfView;
        if (GetComponentInParent<Camera>() is { } holder && holder != myCamera)
            _weaponCamera = holder;
    }

    // Before the frame is drawn, so the first zoomed frame already shows no weapon.
    protected override void LateUpdate()
    {
        if (_weaponCamera is not null && m_Player is not null)
            _weaponCamera.Enabled = !m_Player.Zoom.Active;
    }

    // Put away while zoomed (a weapon change, the level's end), the weapon that takes over draws again.
    protected override void OnDisable()
    {
        if (_weaponCamera is { IsDestroyed: false })
            _weaponCamera.Enabled = true;
    }

    protected override void OnGui()
    {
        if (m_Player is null || m_crosshair is null || m_camera is null)
            return;
        if (m_Player.Zoom.Active)
        {
            m_Player.Crosshair.Set(SniperCrosshair);
            m_crosshair.HideOnZoom = false;
            tempFOV -= Input.GetAxisRaw("Mouse ScrollWheel") * fovMultiplier;
            if (tempFOV >= maxFOV)
                tempFOV = maxFOV;
            else if (tempFOV <= FieldOfViewSetting)
                tempFOV = FieldOfViewSetting;
            m_camera.RenderingFieldOfView = tempFOV;
            if (myCamera is not null)
                myCamera.FieldOfView = tempFOV;
        }
        else
        {
            m_crosshair.Image = DefaultCrosshair;
            m_crosshair.HideOnZoom = true;
            m_camera.RenderingFieldOfView = DefaultFOV;
        }
    }
}
