using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Core;

/// <summary>The game sees the engine as a component does: nothing of what runs the engine.</summary>
public sealed class HostingBoundaryTests
{
    [Fact]
    public void The_game_assembly_refers_to_no_hosting_type()
    {
        using var pe = new PEReader(File.OpenRead(typeof(GameManager).Assembly.Location));
        var metadata = pe.GetMetadataReader();
        var referenced = metadata.TypeReferences
            .Select(h => metadata.GetTypeReference(h))
            .Select(t => metadata.GetString(t.Namespace) + "." + metadata.GetString(t.Name))
            .ToList();

        Assert.Contains("Hearthwood.Engine.Behaviour", referenced);
        Assert.DoesNotContain(referenced, name => name.StartsWith("Hearthwood.Engine.Hosting.", StringComparison.Ordinal));
    }
}
