using Vell.Platform.Rendering;
using Vell.Platform.UI;
using Color = Vell.Platform.Color;

namespace Vell.Desktop.Art;

/// <summary>A figure's picture at one moment: who it is, its pose and the frame of the pose's cycle.</summary>
internal readonly record struct FigureFrame(FigureKind kind, string? skin, FigureArt.Pose pose, int frame);

/// <summary>
/// Poses for the figures, read from the clip name and its time: "Run..." walks (bobbing, legs swinging),
/// "Run_02" or a name with "Carry"/"Load" walks loaded (tray or box held out), "Idle_02" or "Work" works
/// (arms stirring), anything else stands breathing. Drawn facing right; the pen mirrors them to face left.
/// A moving pose is a loop of frames, so each frame is baked once and shown again every cycle.
/// </summary>
internal static class FigureArt
{
    static readonly Color Skin = Palette.Hex(0xF2C9A0), SkinDark = Palette.Hex(0xD9A77A);
    static readonly Color Coat = Palette.Hex(0xFFFDF7), CoatShade = Palette.Hex(0xE6E1D6);
    static readonly Color Dark = Palette.Hex(0x3A3330);

    public enum Pose { Stand, Walk, Carry, Work }

    /// <summary>Pictures a moving pose is baked as, over one cycle of its motion.</summary>
    public const int FramesPerCycle = 16;

    // Seconds of one walking stride and of one stir of the pot.
    const float StrideSeconds = 0.5f;
    const float StirSeconds = MathF.PI / 4f;

    static Pose PoseOf(string? clip)
    {
        if (string.IsNullOrEmpty(clip)) return Pose.Stand;
        bool run = clip.StartsWith("Run", StringComparison.OrdinalIgnoreCase) || clip.Contains("Walk", StringComparison.OrdinalIgnoreCase);
        bool loaded = clip.EndsWith("_02", StringComparison.Ordinal) || clip.Contains("Carry", StringComparison.OrdinalIgnoreCase)
            || clip.Contains("Load", StringComparison.OrdinalIgnoreCase);
        if (run) return loaded ? Pose.Carry : Pose.Walk;
        if (clip.Equals("Idle_02", StringComparison.Ordinal) || clip.Contains("Work", StringComparison.OrdinalIgnoreCase)) return Pose.Work;
        return Pose.Stand;
    }

    /// <summary>
    /// The picture a figure shows now: its pose and the frame of that pose's cycle, plus how far it rises
    /// (a share of its height) as it breathes standing or working. Walking bobs inside the frames.
    /// </summary>
    public static (FigureFrame frame, float rise) FrameOf(Figure figure)
    {
        var entry = figure.AnimationState.current;
        var pose = PoseOf(entry?.animationName);
        float t = (entry?.trackTime ?? 0f) + figure.phase;
        string? skin = figure.kind is FigureKind.Manager or FigureKind.Passerby ? figure.Skeleton.skinName : null;
        return pose switch
        {
            Pose.Walk or Pose.Carry => (new FigureFrame(figure.kind, skin, pose, Cycle(t, StrideSeconds)), 0f),
            Pose.Work => (new FigureFrame(figure.kind, skin, pose, Cycle(t, StirSeconds)), MathF.Sin(t * 2f) * 0.008f),
            _ => (new FigureFrame(figure.kind, skin, pose, 0), MathF.Sin(t * 2f) * 0.008f),
        };
    }

    static int Cycle(float t, float period)
    {
        float share = t / period - MathF.Floor(t / period);
        return Math.Clamp((int)(share * FramesPerCycle), 0, FramesPerCycle - 1);
    }

    /// <summary>One frame of a figure, facing right; the pen mirrors it to face left.</summary>
    public static void Draw(Pen pen, FigureFrame frame)
    {
        var pose = frame.pose;
        float phase = (frame.frame + 0.5f) / FramesPerCycle * MathF.PI * 2f;
        float bob = pose is Pose.Walk or Pose.Carry ? MathF.Abs(MathF.Sin(phase)) * 0.035f : 0f;
        float swing = pose is Pose.Walk or Pose.Carry ? MathF.Sin(phase) * 0.07f : 0f;

        var (body, trim, legs) = Colours(frame.kind, frame.skin);
        var p = pen.Sub(0f, -bob, 1f, 1f);

        // Shadow on the ground, not bobbing.
        pen.Ellipse(0.5f, 0.98f, 0.3f, 0.025f, Palette.brown.WithAlpha(0.25f));

        // Legs and shoes.
        p.Round(0.38f + swing, 0.7f, 0.1f, 0.26f, 0.04f, legs);
        p.Round(0.52f - swing, 0.7f, 0.1f, 0.26f, 0.04f, legs);
        p.Round(0.36f + swing, 0.94f, 0.16f, 0.05f, 0.02f, Dark);
        p.Round(0.5f - swing, 0.94f, 0.16f, 0.05f, 0.02f, Dark);

        // Body.
        p.Round(0.3f, 0.4f, 0.4f, 0.36f, 0.1f, body);
        p.Rect(0.3f, 0.64f, 0.4f, 0.04f, trim);
        Details(p, frame.kind, trim);

        // Arms: swinging when walking, held out when carrying, stirring when working.
        if (pose == Pose.Carry)
        {
            p.Round(0.56f, 0.46f, 0.3f, 0.08f, 0.04f, body);
            p.Circle(0.86f, 0.5f, 0.04f, Skin);
            if (frame.kind == FigureKind.ElevatorOperator) Box(p.Sub(0.6f, 0.3f, 0.36f, 0.2f));
            else Tray(p.Sub(0.58f, 0.3f, 0.4f, 0.2f));
        }
        else if (pose == Pose.Work)
        {
            float stir = MathF.Sin(phase) * 0.05f;
            p.Round(0.58f, 0.42f + stir, 0.26f, 0.08f, 0.04f, body);
            p.Circle(0.84f, 0.46f + stir, 0.04f, Skin);
        }
        else
        {
            p.Round(0.44f - swing * 0.6f, 0.44f, 0.1f, 0.28f, 0.05f, body.Shade(0.92f));
            p.Circle(0.49f - swing * 0.6f, 0.72f, 0.04f, Skin);
        }

        // Head.
        p.Circle(0.5f, 0.3f, 0.13f, Skin);
        p.Circle(0.6f, 0.29f, 0.018f, Dark);
        p.Ellipse(0.62f, 0.35f, 0.03f, 0.012f, SkinDark);
        Hat(p, frame.kind, trim);
    }

    static (Color body, Color trim, Color legs) Colours(FigureKind kind, string? skin) => kind switch
    {
        FigureKind.Chef => (Coat, Palette.tomato, Palette.Hex(0x4B4B55)),
        FigureKind.Waiter => (Dark, Palette.tomato, Palette.Hex(0x2A2624)),
        FigureKind.ElevatorOperator => (Palette.mustard, Palette.brown, Palette.Hex(0x5A3D2B)),
        FigureKind.Passerby => PasserbyColours(skin),
        _ => (SuitOf(skin), Palette.mustard, Palette.Hex(0x33302E)),
    };

    /// <summary>Manager skins by name; a name the art does not know still gets a steady colour of its own.</summary>
    static Color SuitOf(string? skin) => skin switch
    {
        "Manager01" => Palette.mintDark,
        "Manager02" => Palette.Hex(0x3F6FB5),
        "Manager03" => Palette.tomatoDark,
        null or "" => Palette.greyDark,
        _ => (Math.Abs(StableHash(skin)) % 3) switch { 0 => Palette.brownLight, 1 => Palette.Hex(0x6B4FA0), _ => Palette.Hex(0x2F7F86) },
    };

    // Passers-by in everyday clothes: a shirt, its trim (the hair) and trousers, by skin.
    static (Color body, Color trim, Color legs) PasserbyColours(string? skin) => skin switch
    {
        "Passer01" => (Palette.mint, Palette.brown, Palette.Hex(0x3D5A80)),
        "Passer02" => (Palette.Hex(0x6FA8DC), Palette.Hex(0xD9A441), Palette.Hex(0x4A4A58)),
        "Passer03" => (Palette.mustard, Palette.Hex(0x2E2A27), Palette.Hex(0x5B4636)),
        "Passer04" => (Palette.Hex(0xE88A7A), Palette.brownLight, Palette.Hex(0x3D5A80)),
        "Passer05" => (Palette.Hex(0x9A7CC4), Palette.Hex(0x2E2A27), Palette.Hex(0x4A4A58)),
        _ => (Palette.Hex(0x3FA39A), Palette.Hex(0xB5651D), Palette.Hex(0x5B4636)),
    };

    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    static void Details(Pen p, FigureKind kind, Color trim)
    {
        switch (kind)
        {
            case FigureKind.Chef:
                p.Circle(0.5f, 0.5f, 0.015f, CoatShade);
                p.Circle(0.5f, 0.58f, 0.015f, CoatShade);
                p.Triangle(0.44f, 0.41f, 0.56f, 0.41f, 0.5f, 0.47f, trim);
                break;
            case FigureKind.Waiter:
                p.Triangle(0.44f, 0.41f, 0.56f, 0.41f, 0.5f, 0.56f, Coat);
                p.Triangle(0.45f, 0.42f, 0.5f, 0.44f, 0.45f, 0.46f, trim);
                p.Triangle(0.55f, 0.42f, 0.5f, 0.44f, 0.55f, 0.46f, trim);
                p.Rect(0.3f, 0.66f, 0.4f, 0.1f, Coat);
                break;
            case FigureKind.ElevatorOperator:
                p.Rect(0.49f, 0.42f, 0.02f, 0.3f, Palette.mustardDark);
                break;
            case FigureKind.Passerby:
                p.Rect(0.3f, 0.64f, 0.4f, 0.04f, Palette.white.WithAlpha(0.25f));
                break;
            default:
                p.Triangle(0.44f, 0.41f, 0.56f, 0.41f, 0.5f, 0.5f, Coat);
                p.Triangle(0.48f, 0.44f, 0.52f, 0.44f, 0.5f, 0.6f, trim);
                break;
        }
    }

    static void Hat(Pen p, FigureKind kind, Color trim)
    {
        switch (kind)
        {
            case FigureKind.Chef:
                p.Rect(0.4f, 0.13f, 0.2f, 0.06f, Coat);
                p.Circle(0.43f, 0.09f, 0.07f, Coat);
                p.Circle(0.57f, 0.09f, 0.07f, Coat);
                p.Circle(0.5f, 0.06f, 0.08f, Coat);
                p.Rect(0.4f, 0.17f, 0.2f, 0.02f, CoatShade);
                break;
            case FigureKind.Waiter:
                p.Ellipse(0.48f, 0.2f, 0.13f, 0.05f, Dark);
                break;
            case FigureKind.ElevatorOperator:
                p.Round(0.37f, 0.14f, 0.26f, 0.07f, 0.03f, Palette.brown);
                p.Rect(0.55f, 0.19f, 0.14f, 0.025f, Palette.brown);
                break;
            case FigureKind.Passerby:
                // Hair, in the trim colour.
                p.Ellipse(0.47f, 0.22f, 0.14f, 0.07f, trim);
                p.Circle(0.4f, 0.28f, 0.06f, trim);
                break;
            default:
                p.Ellipse(0.48f, 0.2f, 0.13f, 0.05f, Palette.brown);
                break;
        }
    }

    static void Tray(Pen p)
    {
        p.Ellipse(0.5f, 0.9f, 0.5f, 0.1f, Palette.Hex(0x8D97A0));
        p.Ellipse(0.5f, 0.75f, 0.3f, 0.12f, Palette.white);
        p.Circle(0.5f, 0.55f, 0.22f, Palette.mustard);
        p.Circle(0.42f, 0.48f, 0.08f, Palette.tomato);
    }

    static void Box(Pen p)
    {
        p.Round(0.05f, 0.05f, 0.9f, 0.9f, 0.05f, Palette.Hex(0xC98A4B));
        p.Rect(0.44f, 0.05f, 0.12f, 0.9f, Palette.Hex(0xA66E36));
    }
}
