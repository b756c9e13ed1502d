namespace Velmora.Engine.Settings;

/// <summary>The type a settings key holds; None is the default of an unset slot.</summary>
internal enum SettingsValueKind : byte
{
    None,
    Int,
    Float,
    Text,
}
