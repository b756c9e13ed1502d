namespace Velmora.Engine.Hosting;

/// <summary>A screenshot a window run saves once its running time reaches <see cref="At"/> seconds.</summary>
public readonly record struct TimedScreenshot(double At, string File);
