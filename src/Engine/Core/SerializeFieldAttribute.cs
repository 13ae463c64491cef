namespace Hearthwood.Engine;

/// <summary>Marks a private field that scene files set and copies carry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
