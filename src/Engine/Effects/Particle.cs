namespace Hearthwood.Engine;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float age;

    public float lifetime;
    public float size;

    /// <summary>Blended from the effect's start to its end colour over the particle's life.</summary>
    public Color color;

    // The first of the effect's pending steps this particle's motion and colour still owe.
    internal int owedFrom;
}
