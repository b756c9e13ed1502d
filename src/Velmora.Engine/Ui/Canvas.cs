using Velmora.Engine.Scenes;

namespace Velmora.Engine.Ui;

/// <summary>The root of a tree of widgets on the 1080×1920 portrait canvas.</summary>
public sealed class Canvas : Component
{
    internal override bool Recyclable => false;

    public const float Width = 1080f;

    public const float Height = 1920f;

    private int _sortOrder;

    /// <summary>
    /// The canvas of another app in front of the game (a full-screen ad): while one is shown the host covers the
    /// game with <see cref="Hosting.Game.SetCovered"/>, and touches reach only such canvases.
    /// </summary>
    public bool CoversGame { get; set; }

    /// <summary>
    /// Laid out on the whole screen rather than in the game's viewport, as a banner view or another app in front
    /// is: while a banner insets the game (<see cref="Hosting.Game.Viewport"/>) its widgets stay where they were put
    /// on the screen and take screen points.
    /// </summary>
    public bool OnScreen { get; set; }

    private Scene? _attachedTo;

    /// <summary>Canvases draw in ascending order; higher ones are on top and are hit first.</summary>
    /// <remarks>Canvases of equal order draw in the order they joined the scene, the later on top.</remarks>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (value == _sortOrder)
            {
                return;
            }

            _sortOrder = value;
            if (_attachedTo != null)
            {
                _attachedTo.Canvases.Remove(this);
                Insert(_attachedTo.Canvases);
            }
        }
    }

    internal override void Attach(Scene scene)
    {
        _attachedTo = scene;
        Insert(scene.Canvases);
    }

    internal override void Detach(Scene scene)
    {
        scene.Canvases.Remove(this);
        if (_attachedTo == scene)
        {
            _attachedTo = null;
        }
    }

    // Inserting after every canvas of equal order keeps ties stable, which List.Sort does not.
    private void Insert(List<Canvas> canvases)
    {
        int i = canvases.Count;
        while (i > 0 && canvases[i - 1]._sortOrder > _sortOrder)
        {
            i--;
        }

        canvases.Insert(i, this);
    }
}
