namespace Velmora.Engine.Animation;

/// <summary>What a clip track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    Euler,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>Drawing of the meshes on and below the target: a value with x above 0.5 shows them.</summary>
    Visible,
}
