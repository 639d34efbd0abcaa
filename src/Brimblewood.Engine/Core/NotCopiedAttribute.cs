namespace Brimblewood.Engine.Core;

/// <summary>
/// Marks a component field as run-time state: a copy made from a template does
/// not take its value but starts with the field's default.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
