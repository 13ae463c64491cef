using Hearthwood.Engine;

namespace SO.ObjectPoolButBetter;

/// <summary>A contact volume that switches off whatever enters it; pooled items thereby go home.</summary>
public class ShapeShredder : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
}
