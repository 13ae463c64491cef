using Hearthwood.Engine;

// Two component types that share a simple name, so content must name them in full.

namespace Engine.Tests.ContentLoading.North
{
    internal sealed class Scarecrow : Behaviour { }
}

namespace Engine.Tests.ContentLoading.South
{
    internal sealed class Scarecrow : Behaviour { }
}
