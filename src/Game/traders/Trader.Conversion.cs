// Conversion at workbenches: being written.
public partial class Trader
{
    private void ConversionStep() { }
}
