using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>One flying icon: moves along its path to its counter; the amount was credited at the collect.</summary>
public sealed class CoinItem : MonoBehaviour
{
    const float ArrivalDistance = 0.1f;

    public SoundManagerSO soundManagerSO = null!;
    public float movementSpeed { get; private set; } = 8f;
    public double cash { get; private set; }
    public int nodeIndex { get; private set; }
    public bool movement;
    public Vector3[] path = [];

    /// <summary>Where the icon is: canvas units inside its flight container, whose top-left corner is the origin.</summary>
    public Vector3 position
    {
        get { var p = GetComponent<RectTransform>()!.anchoredPosition; return new Vector3(p.X, p.Y, 0f); }
        set => GetComponent<RectTransform>()!.anchoredPosition = new Vector2(value.X, value.Y);
    }

    public void Init(Vector3[] path, double amount)
    {
        this.path = path;
        cash = amount;
        nodeIndex = 0;
        // An empty path leaves movement off, so Update does not index into it.
        movement = path.Length > 0;
    }

    protected override void Update()
    {
        if (!movement) return;
        // Reduced motion: the coin is at its counter at once.
        if (DisplaySettings.reduceMotion) position = path[nodeIndex = path.Length - 1];
        var node = path[nodeIndex];
        float t = Math.Min(1f, Time.deltaTime * movementSpeed);
        position = Slerp(position, node, t);
        if (Vector3.Distance(position, node) >= ArrivalDistance) return;
        if (++nodeIndex < path.Length) return;
        movement = false;
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Cash);
        ObjectPool.Instance!.Despawn(gameObject);
    }

    protected override void OnDisable()
    {
        cash = 0;
        nodeIndex = 0;
        movement = false;
    }

    /// <summary>Spherical interpolation of two position vectors: direction and length move separately.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        float fromLength = from.Length(), toLength = to.Length();
        // A vector of almost no length has no usable direction, and dividing by its length would
        // spoil the result, so the points are blended in a straight line.
        if (fromLength < 1e-6f || toLength < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / fromLength;
        var b = to / toLength;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot) * t;
        Vector3 direction;
        if (dot > 0.9995f) direction = Vector3.Normalize(Vector3.Lerp(a, b, t));
        else
        {
            // Taking away the part of b along a leaves the direction to turn towards. For a =
            // (1,0,0), b = (0,1,0) and t = 0.5 the angle is 45 degrees and the direction about
            // (0.707, 0.707, 0). Opposite vectors leave nothing, so a perpendicular is picked
            // instead.
            var ortho = b - a * dot;
            if (ortho.LengthSquared() < 1e-12f) ortho = Perpendicular(a);
            ortho = Vector3.Normalize(ortho);
            direction = a * MathF.Cos(angle) + ortho * MathF.Sin(angle);
        }
        return direction * (fromLength + (toLength - fromLength) * t);
    }

    /// <summary>
    /// Crossing with a parallel axis would give zero, so a unit vector lying close to X is crossed
    /// with Y.
    /// </summary>
    static Vector3 Perpendicular(Vector3 v) =>
        Math.Abs(v.X) < 0.9f ? Vector3.Cross(v, Vector3.UnitX) : Vector3.Cross(v, Vector3.UnitY);
}
