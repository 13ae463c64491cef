// Contact, stack slots, workbench intake and hand-back: being written.
public partial class Trader
{
    public void SetUpStackPositions() { }
}
