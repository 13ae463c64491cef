// Popups and the bench arrow: being written.
public partial class Trader
{
    private void RefreshPopup() { }
}
