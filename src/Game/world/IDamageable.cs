/// <summary>Something with health that takes hits.</summary>
public interface IDamageable
{
    int Health { get; set; }

    void Damage() => Health--;
}
