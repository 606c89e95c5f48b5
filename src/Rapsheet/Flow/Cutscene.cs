namespace Rapsheet.Flow;

/// <summary>
/// A scripted scene of a level's content: an intro, a win outro or a death outro, which the level
/// controller plays. The base plays nothing and never finishes (a level whose intro is a bare
/// <see cref="Cutscene"/> never starts).
/// <para>
/// The contract with <see cref="Level"/>, which asks both questions every frame:
/// <list type="bullet">
/// <item><see cref="Play"/> starts the scene once; a scene never restarts.</item>
/// <item><see cref="IsPlaying"/> answers true from the call to <see cref="Play"/> on, and keeps
/// answering true after the scene has finished, for as long as the scene exists. The level plays a
/// scene that does not answer "playing", so a scene that stopped saying so once it finished would be
/// started again before the level had seen its end.</item>
/// <item><see cref="IsFinished"/> turns true once, at the end of the last step, and stays true.</item>
/// </list>
/// A scene runs its steps in its own per-frame update, so one started by the level runs its first
/// step on the same frame or on the next, by the order of the two components.
/// </para>
/// </summary>
public class Cutscene : Component
{
    public virtual void Play() { }
    public virtual bool IsPlaying() => false;
    public virtual bool IsFinished() => false;
    public virtual void Skip() { }
    public virtual void Skip4Feak() { }

    /// <summary>Plays source <paramref name="index"/> of the audio object on <paramref name="e"/>, once, when it has one.</summary>
    protected static void PlaySound(Entity? e, int index)
    {
        var audio = e?.GetComponent<AudioObject>();
        if (audio != null && audio.Has(index)) audio.Play(index);
    }

    /// <summary>Switches on the animation controller of <paramref name="e"/>: its set piece starts moving.</summary>
    protected static void StartAnimation(Entity? e)
    {
        var animator = e?.GetComponent<Engine.Animation.Animator>();
        if (animator != null) animator.Enabled = true;
    }
}
