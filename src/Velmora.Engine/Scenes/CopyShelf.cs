namespace Velmora.Engine.Scenes;

/// <summary>
/// Removed copies that a discarded scene's recycling templates still kept, by template name, for the next scene's
/// templates of the same name and shape: a retry rebuilds the scene, and its copies need not be built again.
/// </summary>
/// <remarks>Each load replaces what the one before left, so at most one scene's leftovers wait here.</remarks>
internal sealed class CopyShelf
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<(System.Reflection.MethodInfo Builder, string Name)> _checked = new();

    /// <summary>Copies waiting, of every name.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (List<SceneObject> list in _byName.Values)
            {
                n += list.Count;
            }

            return n;
        }
    }

    /// <summary>Drops what an earlier load left and not taken since.</summary>
    public void Clear()
    {
        foreach (List<SceneObject> list in _byName.Values)
        {
            list.Clear();
        }
    }

    public void Put(string name, SceneObject copy)
    {
        if (!_byName.TryGetValue(name, out List<SceneObject>? list))
        {
            list = new List<SceneObject>();
            _byName[name] = list;
        }

        if (list.Count < Template.MaxKept)
        {
            list.Add(copy);
        }
    }

    /// <summary>
    /// Whether a template of this name with this builder code has already passed the two-build check in this game:
    /// the next scene's template of the same code then needs only its pristine build.
    /// </summary>
    public bool Checked(System.Reflection.MethodInfo builder, string name) => _checked.Contains((builder, name));

    public void MarkChecked(System.Reflection.MethodInfo builder, string name) => _checked.Add((builder, name));

    public bool Has(string name) => _byName.TryGetValue(name, out List<SceneObject>? list) && list.Count > 0;

    /// <summary>Takes a waiting copy of this name whose tree has the shape of <paramref name="pristine"/>, or null.</summary>
    public SceneObject? Take(string name, SceneObject pristine)
    {
        if (!_byName.TryGetValue(name, out List<SceneObject>? list))
        {
            return null;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            SceneObject o = list[i];
            if (o.SameShape(pristine))
            {
                list.RemoveAt(i);
                return o;
            }
        }

        return null;
    }
}
