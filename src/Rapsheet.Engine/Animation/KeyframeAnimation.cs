namespace Rapsheet.Engine.Animation;

/// <summary>
/// A keyframe clip for set pieces (a police car driving in, a door swinging): position and rotation
/// tracks played once or looped. With root motion off the root track sets the animator entity's local
/// pose outright; with it on, the track's movement since the last evaluation is added to wherever the
/// entity stands, turned into the entity's own frame.
/// </summary>
public class KeyframeAnimation : AnimationController
{
    public KeyframeTrack[] Tracks = Array.Empty<KeyframeTrack>();
    public bool Loop;
    /// <summary>Length of the clip in seconds; 0 takes the time of the last key.</summary>
    public float Length;

    private Transform?[] targets = Array.Empty<Transform?>();
    private Vector3[] defaultPositions = Array.Empty<Vector3>();
    private Quaternion[] defaultRotations = Array.Empty<Quaternion>();
    private float time;
    private bool evaluated;
    private Vector3 lastRootPosition;
    private Quaternion lastRootRotation = Quaternion.Identity;

    /// <summary>Seconds into the clip (wrapped when looping, held at the end otherwise).</summary>
    public float ClipTime => time;

    public float ClipLength
    {
        get
        {
            if (Length > 0) return Length;
            var t = 0f;
            foreach (var track in Tracks) t = MathF.Max(t, track.LastKeyTime);
            return t;
        }
    }

    /// <summary>A clip played once has reached its end.</summary>
    public bool IsFinished => !Loop && time >= ClipLength;

    protected override void OnBind()
    {
        targets = new Transform?[Tracks.Length];
        defaultPositions = new Vector3[Tracks.Length];
        defaultRotations = new Quaternion[Tracks.Length];
        for (var i = 0; i < Tracks.Length; i++)
        {
            var path = Tracks[i].Path;
            var t = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
            if (t == null) Log.Error($"{Entity.Name}/KeyframeAnimation: track {i} names '{path}', which is not a child of '{Entity.Name}'");
            targets[i] = t;
            if (t != null)
            {
                defaultPositions[i] = t.LocalPosition;
                defaultRotations[i] = t.LocalRotation;
            }
        }
    }

    protected internal override void ResetToDefault()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] is not { } t) continue;
            t.LocalPosition = defaultPositions[i];
            t.LocalRotation = defaultRotations[i];
        }
        time = 0;
        evaluated = false;
    }

    protected internal override void Evaluate(float seconds)
    {
        var length = ClipLength;
        var previous = time;
        var wrapped = false;
        time += seconds;
        if (Loop && length > 0 && time >= length)
        {
            time %= length;
            wrapped = true;
        }
        else if (!Loop && time > length) time = length;

        for (var i = 0; i < Tracks.Length; i++)
        {
            if (targets[i] is not { } target) continue;
            var track = Tracks[i];
            if (target == Transform && Animator is { ApplyRootMotion: true } animator)
                MoveRoot(animator, track, previous, wrapped, length);
            else
            {
                if (track.Position.Length > 0) target.LocalPosition = track.SamplePosition(time);
                if (track.Rotation.Length > 0) target.LocalRotation = track.SampleRotation(time);
            }
        }
        evaluated = true;
    }

    private void MoveRoot(Animator animator, KeyframeTrack track, float previous, bool wrapped, float length)
    {
        // The first evaluation after a bind or rebind starts the motion from the clip's pose at that
        // moment: nothing has moved yet.
        if (!evaluated)
        {
            lastRootPosition = track.SamplePosition(previous);
            lastRootRotation = track.SampleRotation(previous);
        }
        var pos = track.SamplePosition(time);
        var rot = track.SampleRotation(time);
        Vector3 worldDelta;
        Quaternion rotDelta;
        if (wrapped)
        {
            // Through the end of the loop: the rest of the lap, then the start of the next.
            var endPos = track.SamplePosition(length);
            var endRot = track.SampleRotation(length);
            var startPos = track.SamplePosition(0);
            var startRot = track.SampleRotation(0);
            var first = Vector3.Transform(endPos - lastRootPosition, Quaternion.Inverse(lastRootRotation));
            var firstRot = Quaternion.Inverse(lastRootRotation) * endRot;
            var second = Vector3.Transform(pos - startPos, Quaternion.Inverse(startRot));
            var secondRot = Quaternion.Inverse(startRot) * rot;
            worldDelta = first + Vector3.Transform(second, firstRot);
            rotDelta = firstRot * secondRot;
        }
        else
        {
            worldDelta = Vector3.Transform(pos - lastRootPosition, Quaternion.Inverse(lastRootRotation));
            rotDelta = Quaternion.Inverse(lastRootRotation) * rot;
        }
        lastRootPosition = pos;
        lastRootRotation = rot;
        animator.MoveRoot(worldDelta, rotDelta);
    }
}
