namespace Velmora.Engine.Scenes;

/// <summary>
/// Marks an engine component's field that a recycled copy keeps instead of taking the template's value: a buffer
/// it reuses, or a number it renews itself.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnRecycleAttribute : Attribute
{
}
