/*
 * Creates the basic objects of a 3D scene, each helper making a new scene object, placing it and
 * returning the component it adds, so that callers can adjust it further.
 */
namespace Defuse.Content.SceneBuilders;

/// <summary>The pieces every 3D scene starts with: a camera, a sun and the scene's light and fog.</summary>
public static class Stage
{
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 60f)
    {
        // The position is set before LookAt, because the direction to the target is worked out
        // from where the camera stands.
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent(new Camera { FieldOfView = fieldOfView });
    }

    /// <summary>
    /// A null colour gives a slightly warm white; the default is filled in below because a Color
    /// can't be a constant parameter default.
    /// </summary>
    public static Light Sun(Vector3 eulerDegrees, Color? color = null, float intensity = 1f)
    {
        var o = new SceneObject("Sun");
        o.Transform.EulerAngles = eulerDegrees;
        return o.AddComponent(new Light { Color = color ?? new Color(1f, 0.95f, 0.86f), Intensity = intensity });
    }

    /// <summary>A box primitive with its own material.</summary>
    public static MeshRenderer Box(string name, Transform? parent, Vector3 localPosition, Vector3 size, Color color, bool isStatic = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = size;
        return o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(name, color), IsStatic = isStatic });
    }

    /// <summary>
    /// Like Box but for a mesh of the caller's choice, and without the static option, so it suits
    /// things that move.
    /// </summary>
    public static MeshRenderer Shape(string name, Mesh mesh, Transform? parent, Vector3 localPosition, Vector3 scale, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        return o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(name, color) });
    }
}
