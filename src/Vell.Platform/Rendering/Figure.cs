namespace Vell.Platform.Rendering;

public enum FigureKind
{
    Chef,
    Waiter,
    ElevatorOperator,
    Manager,
    Passerby,
}

/// <summary>
/// An animated character, standing in for a skeletal-animation runtime: one track of named looping clips,
/// a time scale and skins by name. The host draws a pose from the kind, skin, clip name and clip time.
/// In the building it stands at its transform (feet at the pivot); under a canvas it fills its widget's box.
/// </summary>
public sealed class Figure : WorldRenderer
{
    public Figure()
    {
        size = new System.Numerics.Vector2(120f, 180f);
        AnimationState = new AnimationState(this);
        Skeleton = new Skeleton();
    }

    public FigureKind kind { get; set; }

    /// <summary>Seconds added to the clip's time where the pose is drawn, so figures doing the same thing do not move in step.</summary>
    public float phase { get; set; }

    /// <summary>Multiplies how fast clips play (walking speed upgrades raise it).</summary>
    public float timeScale { get; set; } = 1f;

    public AnimationState AnimationState { get; private set; }

    public Skeleton Skeleton { get; private set; }

    /// <summary>Plays a clip on track 0.</summary>
    public TrackEntry Play(string clip, bool loop = true) => AnimationState.SetAnimation(0, clip, loop);

    public void SetSkin(string skinName) => Skeleton.SetSkin(skinName);

    /// <summary>Back to the first frame of the current clip.</summary>
    public void SetToSetupPose() => AnimationState.current?.Restart();

    // Clips move on in one pass over the run's figures after Update (see Engine.StepFrame): a frame reads its
    // time once for all of them instead of once a figure.
    protected override void OnEnable()
    {
        base.OnEnable();
        RunState.Current.figures.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RunState.Current.figures.Remove(this);
    }

    internal void Advance(float deltaTime) => AnimationState.Advance(deltaTime * timeScale);

    protected internal override void OnCloned()
    {
        AnimationState = AnimationState.CopyFor(this);
        Skeleton = new Skeleton { skinName = Skeleton.skinName };
    }
}

/// <summary>The clips playing on a figure. There is one track; asking for another track is an error.</summary>
public sealed class AnimationState
{
    readonly Figure owner;

    internal AnimationState(Figure owner) => this.owner = owner;

    /// <summary>The clip on track 0, or null before the first one is set.</summary>
    public TrackEntry? current { get; private set; }

    public Figure figure => owner;

    /// <summary>Starts <paramref name="animationName"/> from its beginning (setting the clip already playing keeps its time).</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        if (trackIndex != 0) throw new ArgumentOutOfRangeException(nameof(trackIndex), "Figures have one animation track (0).");
        ArgumentException.ThrowIfNullOrEmpty(animationName);
        if (current is { } playing && playing.animationName == animationName && playing.loop == loop) return playing;
        // Workers change clips several times a cycle; the entry is reused, as skeletal runtimes pool theirs.
        if (current is null) current = new TrackEntry(animationName, loop);
        else current.Reset(animationName, loop);
        return current;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex == 0 ? current : null;

    public void ClearTracks() => current = null;

    internal void Advance(float seconds)
    {
        if (current is not null) current.trackTime += seconds;
    }

    internal AnimationState CopyFor(Figure copy)
    {
        var state = new AnimationState(copy);
        if (current is not null) state.current = new TrackEntry(current.animationName, current.loop) { trackTime = current.trackTime };
        return state;
    }
}

/// <summary>One clip playing on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(string animationName, bool loop)
    {
        this.animationName = animationName;
        this.loop = loop;
    }

    public string animationName { get; private set; }

    public bool loop { get; private set; }

    /// <summary>Seconds (scaled by the figure's time scale) since the clip started.</summary>
    public float trackTime { get; internal set; }

    internal void Restart() => trackTime = 0f;

    internal void Reset(string name, bool looping)
    {
        animationName = name;
        loop = looping;
        trackTime = 0f;
    }
}

/// <summary>The figure's look; a skin is a name the host's art knows ("Manager01", ...).</summary>
public sealed class Skeleton
{
    public string? skinName { get; internal set; }

    public void SetSkin(string skinName)
    {
        ArgumentException.ThrowIfNullOrEmpty(skinName);
        this.skinName = skinName;
    }
}
