/*
 * Resolves each track of a clip once to the transform, object or colour component it drives, so
 * that playback needs no path lookups. The constructor fills arrays indexed by track number, and
 * Apply walks the clip's tracks with the same index, sampling each one and writing the result to
 * its target. A target slot left null means the track is skipped. Since tracks and slots are
 * matched by position, the clip's tracks must keep their order while a binding is in use.
 */
using System.Numerics;

namespace Thessarine.Engine.Animation;

/// <summary>A clip's tracks resolved against one animator's hierarchy, with the rest pose of every
/// animated transform taken when first bound.</summary>
internal sealed class ClipBinding
{
    private readonly AnimationClip _clip;
    private readonly Transform?[] _transforms;
    private readonly Vector3[] _rest;
    private readonly SceneObject?[] _objects;
    private readonly IAnimatableColor?[] _colors;

    public ClipBinding(Animator animator, AnimationClip clip)
    {
        _clip = clip;
        int n = clip.Tracks.Count;
        _transforms = new Transform?[n];
        _rest = new Vector3[n];
        _objects = new SceneObject?[n];
        _colors = new IAnimatableColor?[n];
        var root = animator.Transform;
        for (int i = 0; i < n; i++)
        {
            var track = clip.Tracks[i];
            var tr = track.Path.Length == 0 ? root : root.FindPath(track.Path);
            if (tr == null)
            {
                animator.World.Log.Warning($"Animator on '{animator.Object.Name}': clip '{clip.Name}' animates \"{track.Path}\", which is not below the object; that track is skipped.", animator);
                continue;
            }
            switch (track)
            {
                case TransformTrack t:
                    _transforms[i] = tr;
                    // The rest value is kept in the unit the track samples in: rotation as Euler
                    // angles, because Apply turns the sampled vector into a rotation only
                    // afterwards.
                    _rest[i] = t.Channel switch
                    {
                        TransformChannel.Position => tr.LocalPosition,
                        TransformChannel.Rotation => tr.LocalEulerAngles,
                        _ => tr.LocalScale,
                    };
                    break;
                case ActiveTrack a:
                    // Without keys the slot stays null, so Apply leaves the object's active state
                    // alone.
                    if (a.Keys.Count > 0) _objects[i] = tr.Object;
                    break;
                case ColorTrack c:
                    _colors[i] = FindColor(tr.Object, c.Target);
                    if (_colors[i] == null)
                        animator.World.Log.Warning($"Animator on '{animator.Object.Name}': clip '{clip.Name}' colours \"{track.Path}\" target \"{c.Target}\", but that object has no such colour target; that track is skipped.", animator);
                    break;
            }
        }
    }

    private static IAnimatableColor? FindColor(SceneObject o, string target)
    {
        // The first match in component order wins; a zero-length target accepts the first
        // colourable component.
        foreach (var comp in o.Components)
            if (comp is IAnimatableColor ac && (target.Length == 0 || ac.ColorTargetName == target)) return ac;
        return null;
    }

    public void Apply(float time)
    {
        var tracks = _clip.Tracks;
        // The second bound guards against tracks added to the clip after binding, which have no
        // slot here.
        for (int i = 0; i < tracks.Count && i < _transforms.Length; i++)
        {
            switch (tracks[i])
            {
                // Liveness is checked on each call because the object may be destroyed after
                // binding.
                case TransformTrack t when _transforms[i] is { } tr && tr.Object.IsAlive:
                    var v = t.Sample(time, _rest[i]);
                    switch (t.Channel)
                    {
                        case TransformChannel.Position: tr.LocalPosition = v; break;
                        case TransformChannel.Rotation: tr.LocalRotation = Maths.Euler(v); break;
                        default: tr.LocalScale = v; break;
                    }
                    break;
                case ActiveTrack a when _objects[i] is { } o && o.IsAlive:
                    bool on = a.Sample(time);
                    if (o.ActiveSelf != on) o.SetActive(on);
                    break;
                case ColorTrack c when _colors[i] is { } ac:
                    // Colours have no stored rest value; the component's present colour, including
                    // what an earlier call wrote, is passed to Sample instead.
                    ac.AnimatedColor = c.Sample(time, ac.AnimatedColor);
                    break;
            }
        }
    }
}
