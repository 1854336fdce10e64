using System.Numerics;

namespace Vell.Platform.UI;

/// <summary>
/// A scroll view: its own box is the window onto <see cref="content"/> (it clips everything below it) and it
/// drives the content's anchoredPosition. Put the content at the top left of the view (anchors and pivot at
/// the top); the scroll offset is how far the content has moved up and left, clamped to the content's overflow.
/// </summary>
public sealed class ScrollRect : UIBehaviour
{
    // A list let go with speed glides on as the building does, losing this share of its speed per second.
    const float Friction = 3.5f;
    const float StopSpeed = 20f;

    /// <summary>Share of the view's height a page key moves: a little stays in sight.</summary>
    public const float PageShare = 0.85f;

    Vector2 offset;
    float velocity;

    public RectTransform? content { get; set; }

    public bool vertical { get; set; } = true;

    public bool horizontal { get; set; }

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 120f;

    public UIEvent<Vector2> onValueChanged { get; private set; } = new();

    /// <summary>How far the content is scrolled, in the view's units: x to the left, y up (showing later rows).</summary>
    public Vector2 scrollOffset => offset;

    /// <summary>Largest offset each way: the part of the content that does not fit the view.</summary>
    public Vector2 maxOffset
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var view = rectTransform.rect;
            var c = content.rect;
            var scale = rectTransform.lossyScale;
            float sx = scale.X == 0f ? 1f : scale.X, sy = scale.Y == 0f ? 1f : scale.Y;
            return new Vector2(MathF.Max(0f, (c.width - view.width) / sx), MathF.Max(0f, (c.height - view.height) / sy));
        }
    }

    /// <summary>x: 0 left edge, 1 right edge; y: 1 top, 0 bottom (nothing to scroll reads as the start).</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            var max = maxOffset;
            return new Vector2(max.X > 0f ? offset.X / max.X : 0f, max.Y > 0f ? 1f - offset.Y / max.Y : 1f);
        }
        set
        {
            var max = maxOffset;
            SetOffset(new Vector2(Math.Clamp(value.X, 0f, 1f) * max.X, (1f - Math.Clamp(value.Y, 0f, 1f)) * max.Y));
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    /// <summary>Moves the content with the pointer: +y drags it down (back towards the top), +x to the right.</summary>
    public void ScrollBy(Vector2 pointerDelta)
    {
        var scale = rectTransform.lossyScale;
        float sx = scale.X == 0f ? 1f : scale.X, sy = scale.Y == 0f ? 1f : scale.Y;
        var next = offset;
        if (horizontal) next.X -= pointerDelta.X / sx;
        if (vertical) next.Y -= pointerDelta.Y / sy;
        SetOffset(next);
    }

    /// <summary>A drag let go at a speed (canvas units per second, + downwards): the content glides on and slows.</summary>
    public void Fling(float pointerSpeedY)
    {
        var scale = rectTransform.lossyScale;
        velocity = vertical ? -pointerSpeedY / (scale.Y == 0f ? 1f : scale.Y) : 0f;
    }

    /// <summary>Stops a glide where the content is, as a finger laid on the list does.</summary>
    public void Hold() => velocity = 0f;

    /// <summary>True while the content glides on after a drag.</summary>
    public bool gliding => velocity != 0f;

    /// <summary>Moves by whole pages of the view, + showing later rows; the content stops where the keys put it.</summary>
    public void Page(float pages)
    {
        Hold();
        var scale = rectTransform.lossyScale;
        SetOffset(offset + new Vector2(0f, pages * PageShare * rectTransform.rect.height / (scale.Y == 0f ? 1f : scale.Y)));
    }

    /// <summary>Shows the first rows (<paramref name="end"/> false) or the last.</summary>
    public void Jump(bool end)
    {
        Hold();
        SetOffset(new Vector2(offset.X, end ? maxOffset.Y : 0f));
    }

    protected override void Update()
    {
        if (velocity == 0f) return;
        // Real time: the list moves at the player's pace whatever the game's speed.
        float dt = Time.unscaledDeltaTime;
        var before = offset;
        SetOffset(offset + new Vector2(0f, velocity * dt));
        velocity *= MathF.Exp(-Friction * dt);
        // At an end, or slow enough, the glide is over.
        if (offset == before || MathF.Abs(velocity) < StopSpeed) velocity = 0f;
    }

    void SetOffset(Vector2 wanted)
    {
        var max = maxOffset;
        var clamped = new Vector2(Math.Clamp(wanted.X, 0f, max.X), Math.Clamp(wanted.Y, 0f, max.Y));
        if (!horizontal) clamped.X = 0f;
        if (!vertical) clamped.Y = 0f;
        bool changed = clamped != offset;
        offset = clamped;
        if (content is not null) content.anchoredPosition = -offset;
        if (changed) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Content that shrank keeps the view inside it.</summary>
    protected override void LateUpdate()
    {
        if (content is null) return;
        var max = maxOffset;
        if (offset.X > max.X || offset.Y > max.Y || content.anchoredPosition != -offset) SetOffset(offset);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.Clone();
    }
}
