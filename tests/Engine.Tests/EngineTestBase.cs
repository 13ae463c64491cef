using Shared;

namespace Engine.Tests;

/// <summary>The engine tests' fresh engine.</summary>
public abstract class EngineTestBase : FreshEngineTest
{
}
