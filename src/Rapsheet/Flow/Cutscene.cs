namespace Rapsheet.Flow;

/// <summary>
/// A scripted scene of a level's content: an intro, a win outro or a death outro. The base plays
/// nothing and never finishes; each concrete scene overrides all three queries.
/// </summary>
public class Cutscene : Component
{
    public virtual void Play() { }
    public virtual bool IsPlaying() => false;
    public virtual bool IsFinished() => false;
    public virtual void Skip() { }
    public virtual void Skip4Feak() { }
}
