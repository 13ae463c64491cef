// Two component types that share a simple name, so content must name them in full.

namespace Hearthwood.Engine.Tests.North
{
    internal sealed class Scarecrow : Behaviour { }
}

namespace Hearthwood.Engine.Tests.South
{
    internal sealed class Scarecrow : Behaviour { }
}
