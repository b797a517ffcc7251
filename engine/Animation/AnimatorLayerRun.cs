/*
 * Holds one animation layer's mutable playback state, seeded from its definition by the
 * constructor; the pose and snapshot buffers stay empty until Allocate sizes them to the joint
 * count.
 */
namespace Defuse.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>A layer's playing state and its pose buffers, one entry per bound joint.</summary>
    private sealed class LayerRun
    {
        public LayerRun(AnimationLayer def)
        {
            Def = def;
            Weight = def.Weight;
            // Without a default state the index is -1, so check it before indexing with it.
            Current = def.DefaultState is null ? -1 : def.IndexOf(def.DefaultState);
        }

        public AnimationLayer Def { get; }

        public float Weight;
        public int Current;
        public float Time;
        public int Previous = -1;
        public float PreviousTime;
        public bool Fading;
        public bool FromSnapshot;
        public float FadeElapsed;
        public float FadeDuration;
        public bool Sampled;
        public int[][] Maps = [];
        public Quaternion[] Rotation = [];
        public Vector3[] Offset = [];
        public float[] Mask = [];
        public Quaternion[] SnapRotation = [];
        public Vector3[] SnapOffset = [];
        public float[] SnapMask = [];

        /// <summary>
        /// A fade 0.1 into a duration of 0.4 gives 0.25; no fade, or a zero duration, gives 1
        /// without dividing.
        /// </summary>
        public float Progress => Fading && FadeDuration > 0f ? MathUtil.Clamp01(FadeElapsed / FadeDuration) : 1f;

        /// <summary>
        /// Discards earlier poses; new rotations are all zeros, not identity, so write them before
        /// use. Maps is not resized here.
        /// </summary>
        public void Allocate(int joints)
        {
            Rotation = new Quaternion[joints];
            Offset = new Vector3[joints];
            Mask = new float[joints];
            SnapRotation = new Quaternion[joints];
            SnapOffset = new Vector3[joints];
            SnapMask = new float[joints];
            Sampled = false;
        }
    }
}
