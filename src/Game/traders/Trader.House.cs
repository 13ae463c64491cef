// House pieces and the win: being written.
public partial class Trader
{
    private void WinCheck() { }
}
