using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Scenes;

/// <summary>The track's pickup templates: the seven extra pickups of <see cref="CreatePoints"/> and the obstacle sets' standing coin.</summary>
public static class TrackPickups
{
    /// <summary>A template whose copies also leave the scene once well behind the "Player" object.</summary>
    public static Template RemovedBehind(Template template) => new(template.Name, () =>
    {
        SceneObject o = template.Build();
        o.Add(new RemoveBehindPlayer());
        return o;
    })
    {
        Recycles = template.Recycles,
        Dress = template.Dress,
    };

    /// <summary>The seven pickups copied 100 ahead of the ball; entry 2 is the heart.</summary>
    public static List<Template> PointsObjects(GamePlayTemplates templates)
    {
        Template diamond = RemovedBehind(templates.Diamond);
        return new List<Template>
        {
            templates.Coin,
            diamond,
            RemovedBehind(templates.Heart),
            templates.Coin,
            CoinRun("CoinRun3", templates.Coin, 3),
            diamond,
            CoinRun("CoinRun5", templates.Coin, 5),
        };
    }

    /// <summary>A coin that stands still where it is laid; the ball takes it by its tag.</summary>
    public static Template StandingCoin(GameMeshes meshes, TrackLook look) => new("SetCoin", () =>
    {
        var o = new SceneObject("SetCoin", "Coin");
        o.Add(new MeshRenderer(meshes.Coin, look.Coin));
        o.Add(new BoxVolume { Center = new Vector3(0f, 0.2f, 0f), Size = new Vector3(0.9f, 1.6f, 0.9f) });
        o.Add(new VisualSpin { DegreesPerSecond = 180f });
        return o;
    })
    {
        Recycles = true,
    };

    /// <summary>Sliding coins one behind another under an empty holder that leaves once behind.</summary>
    private static Template CoinRun(string name, Template coin, int count) => new(name, () =>
    {
        var o = new SceneObject(name);
        for (int i = 0; i < count; i++)
        {
            SceneObject c = coin.Build();
            c.LocalPosition = new Vector3(0f, 0f, i * 2.5f);
            o.AddChild(c);
        }

        o.Add(new RemoveBehindPlayer());
        return o;
    })
    {
        Recycles = true,
    };
}
