using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>What each of the ten patterns lays in one lay.</summary>
public sealed partial class RunnerCreateHole
{
    /// <summary>The four templates a pattern copies.</summary>
    internal enum Piece
    {
        Hole,
        Coin,
        Diamond,
        Heart,
    }

    /// <summary>One copy of a layout: template and world position.</summary>
    internal readonly record struct Cell(Piece Piece, float X, float Y, float Z);

    // Formation tables: rows from near to far, lanes 0, 2, −2; a single object at z 95 comes first.
    private static readonly Cell[][] Pattern3 =
    {
        Rows(Row(95, P(Piece.Heart, 0.8f), P(Piece.Coin, 1f), P(Piece.Coin, 0.2f)), Row(115, C(0.2f), C(1f), C(1f)), Row(125, C(0.2f), C(0.2f), C(1f))),
        Rows(Row(95, P(Piece.Diamond, 0.25f), P(Piece.Coin, 1f), P(Piece.Coin, 1f)), Row(115, C(0.2f), C(0.2f), C(1f)), Row(125, C(1f), C(0.2f), C(0.2f))),
        Rows(Row(95, C(1f), C(0.2f), C(1f)), Row(115, C(0.2f), C(1f), C(0.2f)), Row(125, C(1f), C(0.2f), C(1f))),
    };

    private static readonly Cell[][] Pattern5 =
    {
        Rows(Single(Piece.Heart, 2f, 0.8f, 95f), Row(115, C(1f), C(1f), C(0.2f)), Row(125, C(1f), C(1f), C(0.2f))),
        Rows(Single(Piece.Diamond, 0f, 0.25f, 95f), Row(115, C(0.2f), C(0.2f), C(1f)), Row(125, C(1f), C(0.2f), C(0.2f))),
        Rows(Row(115, C(1f), C(0.2f), C(0.2f)), Row(125, C(1f), C(0.2f), C(0.2f))),
        Rows(Row(115, C(1f), C(1f), C(0.2f)), Row(125, C(1f), C(1f), C(0.2f))),
        Rows(Row(115, C(0.2f), C(0.2f), C(0.2f)), Row(125, C(1f), C(1f), C(1f))),
    };

    private static readonly Cell[][] Pattern7 =
    {
        Rows(Row(95, P(Piece.Diamond, 0.25f), P(Piece.Coin, 1f), P(Piece.Coin, 1f)), Row(115, C(0.2f), C(0.2f), C(0.2f)), Row(125, C(1f), C(1f), C(1f))),
        Rows(Row(95, P(Piece.Heart, 0.8f), P(Piece.Coin, 1f), P(Piece.Coin, 0.2f)), Row(115, C(0.2f), C(1f), C(1f)), Row(125, C(0.2f), C(0.2f), C(1f))),
        Rows(Row(95, C(1f), C(1f), C(0.2f)), Row(115, C(0.2f), C(1f), C(1f)), Row(125, C(0.2f), C(0.2f), C(1f))),
    };

    /// <summary>Pattern 1's six copies: x in lay order, all at y 0.2 and 50 ahead of <see cref="Player"/>.</summary>
    private static readonly Cell[] Pattern1 =
    {
        new(Piece.Heart, 0f, 0.2f, 50f),
        new(Piece.Coin, 2f, 0.2f, 50f),
        new(Piece.Coin, -2f, 0.2f, 50f),
        new(Piece.Coin, 0f, 0.2f, 50f),
        new(Piece.Coin, 2f, 0.2f, 50f),
        new(Piece.Coin, -2f, 0.2f, 50f),
    };

    /// <summary>The copies of formation pattern 3, 5 or 7 for layout d (from 1), in lay order.</summary>
    internal static IReadOnlyList<Cell> Layout(int pattern, int d) => pattern switch
    {
        3 => Pattern3[d - 1],
        5 => Pattern5[d - 1],
        7 => Pattern7[d - 1],
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "only patterns 3, 5 and 7 are formations"),
    };

    /// <summary>Pattern 1's copies with z relative to the reference point.</summary>
    internal static IReadOnlyList<Cell> FixedRow => Pattern1;

    /// <summary>Lays pattern n once.</summary>
    internal void LayPattern(int n)
    {
        switch (n)
        {
            case 1:
                for (int i = 0; i < Pattern1.Length; i++)
                {
                    Cell c = Pattern1[i];
                    Lay(c.Piece, new Vector3(c.X, c.Y, _createPoint.Z + c.Z));
                }

                break;
            case 2:
            case 4:
            case 9:
            case 10:
                StreamTick(ref _counter, false);
                break;
            case 6:
                StreamTick(ref _create6Counter, true);
                break;
            case 8:
                StreamTick(ref _create8Counter, false);
                break;
            case 3:
            case 7:
                LayLayout(n, Random.Range(1, 4));
                break;
            case 5:
                LayLayout(n, Random.Range(1, 6));
                break;
        }
    }

    /// <summary>Lays layout d of formation pattern 3, 5 or 7.</summary>
    internal void LayLayout(int pattern, int d)
    {
        Cell[] cells = pattern switch
        {
            3 => Pattern3[d - 1],
            5 => Pattern5[d - 1],
            _ => Pattern7[d - 1],
        };
        for (int i = 0; i < cells.Length; i++)
        {
            Cell c = cells[i];
            Lay(c.Piece, new Vector3(c.X, c.Y, c.Z));
        }
    }

    /// <summary>One tick of a stream: every 60th a heart, every 30th a diamond, every 3rd a coin, otherwise a hole or nothing.</summary>
    private void StreamTick(ref int counter, bool holes)
    {
        counter++;
        int c = counter;
        Piece piece;
        float y;
        if (c % 60 == 0)
        {
            piece = Piece.Heart;
            y = 0.8f;
        }
        else if (c % 30 == 0)
        {
            piece = Piece.Diamond;
            y = 0.25f;
        }
        else if (c % 3 == 0)
        {
            piece = Piece.Coin;
            y = 1f;
        }
        else if (holes)
        {
            piece = Piece.Hole;
            y = 0.6f;
        }
        else
        {
            return;
        }

        float x = Random.Range(-4f, 4f);
        Lay(piece, new Vector3(x, y, 90f));
    }

    /// <summary>Copies a template at a world position, keeping the rotation the template itself has.</summary>
    private void Lay(Piece piece, Vector3 position)
    {
        Template? t = piece switch
        {
            Piece.Hole => Hole,
            Piece.Coin => Coin,
            Piece.Diamond => Diamond,
            _ => Heart,
        };
        if (t == null)
        {
            return;
        }

        CurrentScene.Copy(t, position);
    }

    private static Cell C(float y) => new(Piece.Coin, 0f, y, 0f);

    private static Cell P(Piece piece, float y) => new(piece, 0f, y, 0f);

    private static Cell Single(Piece piece, float x, float y, float z) => new(piece, x, y, z);

    private static Cell[] Row(float z, Cell lane0, Cell lane2, Cell laneMinus2) => new[]
    {
        lane0 with { X = 0f, Z = z },
        lane2 with { X = 2f, Z = z },
        laneMinus2 with { X = -2f, Z = z },
    };

    private static Cell[] Rows(params Cell[][] rows) => rows.SelectMany(static r => r).ToArray();

    private static Cell[] Rows(Cell single, params Cell[][] rows) => new[] { single }.Concat(rows.SelectMany(static r => r)).ToArray();
}
