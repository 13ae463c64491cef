/// <summary>What a trader does once its request is met; the value's name is part of its slot objects' names.</summary>
public enum OutputType
{
    Material = 0,
    Boost = 1,
    HousePiece = 2,

    /// <summary>A helper hut: each level paid hires a helper or makes its helpers better.</summary>
    Helper = 3,
}
