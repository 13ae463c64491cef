// Delivery, unlocks and boosts: being written.
public partial class Trader
{
    public void PlayerSpendMoney() { }
}
