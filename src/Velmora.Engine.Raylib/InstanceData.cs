using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>What the scene shader reads per drawn instance: model matrix, normal matrix and colour, laid out for GL.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct InstanceData
{
    public const int Size = 116;
    public const int ModelOffset = 0;
    public const int NormalOffset = 64;
    public const int ColorOffset = 100;

    /// <summary>The row-vector model matrix; read column by column, GL sees the column-vector one.</summary>
    public Matrix4x4 Model;

    /// <summary>Columns of the normal matrix (the inverse transpose of the model's 3×3, for column vectors).</summary>
    public Vector3 Normal0;

    public Vector3 Normal1;

    public Vector3 Normal2;

    public Vector4 Color;

    public static InstanceData Of(in Matrix4x4 model, Rendering.Color color)
    {
        // GL's normal matrix is the inverse of the row-vector model; its columns are the inverse's columns.
        if (!Matrix4x4.Invert(model, out Matrix4x4 inv))
        {
            inv = Matrix4x4.Identity;
        }

        return new InstanceData
        {
            Model = model,
            Normal0 = new Vector3(inv.M11, inv.M21, inv.M31),
            Normal1 = new Vector3(inv.M12, inv.M22, inv.M32),
            Normal2 = new Vector3(inv.M13, inv.M23, inv.M33),
            Color = new Vector4(color.R, color.G, color.B, color.A),
        };
    }
}
