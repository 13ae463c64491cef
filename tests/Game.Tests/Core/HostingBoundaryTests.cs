/*
 * Guards the line between game code and engine hosting by inspecting compiled assemblies, with no
 * scene loaded. The first test reads which types the game assembly refers to; the others look at
 * the engine assembly's friends, type visibility, namespaces and static members. Types and members
 * are given as strings, so a rename is not caught by the compiler. The checks therefore also
 * require that the name is found, or a missing one would pass as hidden.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Hearthwood.Engine;

namespace Game.Tests.Core;

/// <summary>The game sees the engine as a component does: nothing of what runs the engine.</summary>
public sealed class HostingBoundaryTests
{
    private static readonly Assembly Engine = typeof(Behaviour).Assembly;

    [Fact]
    public void The_game_assembly_refers_to_no_hosting_type()
    {
        // The file's metadata is read because its type reference table lists the outside types the
        // compiled code names, even inside method bodies. The reader owns the stream and closes it
        // when disposed.
        using var pe = new PEReader(File.OpenRead(typeof(GameManager).Assembly.Location));
        var metadata = pe.GetMetadataReader();
        var referenced = metadata.TypeReferences
            .Select(h => metadata.GetTypeReference(h))
            .Select(t => metadata.GetString(t.Namespace) + "." + metadata.GetString(t.Name))
            .ToList();

        // Proves that the names were read and joined as expected; an empty list would satisfy the
        // next check too.
        Assert.Contains("Hearthwood.Engine.Behaviour", referenced);
        Assert.DoesNotContain(referenced, name => name.StartsWith("Hearthwood.Engine.Hosting.", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_engines_own_tests_see_inside_it_and_benchmarks_go_through_the_host()
    {
        var friends = Engine.GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>().Select(a => a.AssemblyName);

        // The whole list must match, so letting a further assembly see the internals fails here.
        Assert.Equal(["Engine.Tests"], friends);
    }

    [Theory]
    [InlineData("ScriptedInput")]
    [InlineData("InputRecorder")]
    [InlineData("FrameScript")]
    [InlineData("ConsoleLogSink")]
    [InlineData("FileLogSink")]
    [InlineData("UIDrawList")]
    [InlineData("GameLoop")]
    public void What_runs_the_engine_is_internal_to_it(string name)
    {
        // GetType finds internal types as well and returns null for an unknown name, which keeps
        // "not there" apart from "not public".
        var type = Engine.GetType("Hearthwood.Engine." + name);

        Assert.NotNull(type);
        Assert.False(type.IsPublic, $"{name} is public: a component could call it");
    }

    [Theory]
    [InlineData("IInputScript")]
    [InlineData("IInputRecording")]
    [InlineData("FrameSetup")]
    [InlineData("InputScriptException")]
    [InlineData("ISoundPlayer")]
    [InlineData("ILogSink")]
    [InlineData("CaptureLogSink")]
    [InlineData("UIDrawItem")]
    public void What_a_host_hands_in_or_gets_back_is_a_hosting_type(string name)
    {
        // GetExportedTypes holds public types only, so Single fails when the type is internal or
        // renamed, and also when two namespaces export the same name.
        var type = Assert.Single(Engine.GetExportedTypes(), t => t.Name == name);

        Assert.Equal("Hearthwood.Engine.Hosting", type.Namespace);
    }

    [Theory]
    [InlineData("Content", "Reset")]
    [InlineData("Content", "Root")]
    [InlineData("Content", "RegisterAssembly")]
    [InlineData("Content", "LoadBuildList")]
    [InlineData("Content", "ClearTemplateCache")]
    [InlineData("Sound", "SetPlayer")]
    [InlineData("Log", "AddSink")]
    [InlineData("Log", "RemoveSink")]
    [InlineData("Log", "ClearSinks")]
    [InlineData("Log", "MinimumLevel")]
    [InlineData("Input", "SetBackend")]
    [InlineData("Input", "backend")]
    [InlineData("SceneManager", "SetBuildList")]
    [InlineData("SceneManager", "LoadNow")]
    [InlineData("Screen", "SetSize")]
    [InlineData("Application", "SetDataPath")]
    [InlineData("Social", "NotifyHidden")]
    [InlineData("Prefs", "Reload")]
    public void A_component_cannot_call_what_only_a_host_may(string type, string member)
    {
        var owner = Engine.GetType("Hearthwood.Engine." + type);

        Assert.NotNull(owner);
        // Looked up twice: with NonPublic it must exist, without it nothing may be found.
        // GetMember covers methods, properties and fields alike and returns every overload, so a
        // single public overload is enough to fail.
        Assert.NotEmpty(owner.GetMember(member, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic));
        Assert.Empty(owner.GetMember(member, BindingFlags.Static | BindingFlags.Public));
    }
}
