using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tweens;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenManager
{
    private readonly World world;
    private readonly List<Tween> tweens = new();

    internal TweenManager(World world)
    {
        this.world = world;
    }

    public int ActiveCount => tweens.Count;

    public Sequence Sequence(SceneObject? owner)
    {
        var s = new Sequence(this, owner);
        Add(s);
        return s;
    }

    public void Add(Tween tween) => tweens.Add(tween);

    public void KillAll(SceneObject owner)
    {
    }

    internal void Kill(Tween tween, bool complete)
    {
        tween.IsActive = false;
    }

    internal void Advance()
    {
        _ = world;
    }
}
