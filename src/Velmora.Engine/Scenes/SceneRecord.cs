using System.Collections;
using Velmora.Engine.Animation;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Sound;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Scenes;

/// <summary>
/// What one build of a kept scene left before any creation hook ran: every object's own values, every component's
/// fields, the contents of the lists and arrays they hold and the looks of the materials the build made, and the
/// order in which all of it joined the scene. Loading the scene again puts all of that back into the same objects.
/// </summary>
/// <remarks>
/// The objects belong to this record from the build on: removing one never hands it to a template as a spare copy.
/// Each time they come back they are in a new <see cref="Scene"/>: whatever still holds one of them from an earlier
/// load (a delayed ad callback) compares the scene it was hooked up in, and acts as on a removed object.
/// </remarks>
internal sealed class SceneRecord
{
    private readonly SceneObject[] _objects;
    private readonly SceneObject.Saved[] _saved;
    private readonly SceneObject[] _children;
    private readonly Component[] _components;
    private readonly ComponentFields[] _fields;
    private readonly object?[][] _values;
    private readonly Behaviour[] _behaviours;
    private readonly Volume[] _volumes;
    private readonly Volume[] _volumesByNumber;
    private readonly MeshRenderer[] _renderers;
    private readonly Sprite[] _sprites;
    private readonly Camera[] _cameras;
    private readonly AnimationPlayer[] _animationPlayers;
    private readonly SoundPlayer[] _soundPlayers;
    private readonly ParticleEmitter[] _particleEmitters;
    private readonly Canvas[] _canvases;
    private readonly (IList List, object?[] Items)[] _lists;
    private readonly (Material Material, Color Color, bool Unlit, float Emission)[] _materials;

    // The component each list and material was first reached from (an index into the components), and whether the
    // record still puts it back (not when only objects it has let go of held it).
    private readonly int[] _listFrom;
    private readonly int[] _materialFrom;
    private readonly bool[] _listKept;
    private readonly bool[] _materialKept;
    private SceneObject[] _survivors;
    private readonly (bool Enabled, Color Color, float Start, float End) _fog;
    private readonly (System.Numerics.Vector3 Direction, Color Color, Color Ambient) _light;
    private readonly (Type? Type, string? Tag, string? Name)[] _lookups;

    private SceneRecord(Scene scene, List<SceneObject> survivors, long materialsFrom)
    {
        Name = scene.Name;
        Storage = scene;
        _survivors = survivors.ToArray();
        _lookups = scene.BuildLookups?.ToArray() ?? [];
        IReadOnlyList<SceneObject> all = scene.Objects;
        int count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (!InSurvivor(all[i]))
            {
                all[i].PinnedBy = this;
                count++;
            }
        }

        _objects = new SceneObject[count];
        _saved = new SceneObject.Saved[count];
        var children = new List<SceneObject>(count);
        var components = new List<Component>(count * 2);
        for (int i = 0, k = 0; i < all.Count; i++)
        {
            if (all[i].PinnedBy == this)
            {
                _objects[k] = all[i];
                _saved[k] = all[i].Save(children, components);
                k++;
            }
        }

        _children = children.ToArray();
        _components = components.ToArray();
        _fields = new ComponentFields[_components.Length];
        _values = new object?[_components.Length][];
        var lists = new List<(IList, object?[])>();
        var materials = new List<(Material, Color, bool, float)>();
        var listFrom = new List<int>();
        var materialFrom = new List<int>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _components.Length; i++)
        {
            Component c = _components[i];
            _fields[i] = c.Fields;
            object?[] read = _fields[i].Read(c);
            _values[i] = read;
            for (int v = 0; v < read.Length; v++)
            {
                Deep(read[v], seen, lists, materials, materialsFrom);
            }

            while (listFrom.Count < lists.Count)
            {
                listFrom.Add(i);
            }

            while (materialFrom.Count < materials.Count)
            {
                materialFrom.Add(i);
            }
        }

        _lists = lists.ToArray();
        _materials = materials.ToArray();
        _listFrom = listFrom.ToArray();
        _materialFrom = materialFrom.ToArray();
        _listKept = new bool[_lists.Length];
        _materialKept = new bool[_materials.Length];
        Array.Fill(_listKept, true);
        Array.Fill(_materialKept, true);
        _behaviours = Built(scene.Behaviours);
        _volumes = Built(scene.Volumes);
        _volumesByNumber = (Volume[])_volumes.Clone();
        Array.Sort(_volumesByNumber, static (a, b) => a.Id.CompareTo(b.Id));
        _renderers = Built(scene.Renderers);
        _sprites = Built(scene.Sprites);
        _cameras = Built(scene.Cameras);
        _animationPlayers = Built(scene.AnimationPlayers);
        _soundPlayers = Built(scene.SoundPlayers);
        _particleEmitters = Built(scene.ParticleEmitters);
        _canvases = Built(scene.Canvases);
        _fog = (scene.Fog.Enabled, scene.Fog.Color, scene.Fog.Start, scene.Fog.End);
        _light = (scene.Lighting.Direction, scene.Lighting.Color, scene.Lighting.Ambient);

        bool InSurvivor(SceneObject o)
        {
            SceneObject root = o;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            return survivors.Contains(root);
        }
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene that last held these objects; its emptied lists serve the next load.</summary>
    public Scene Storage { get; private set; }

    /// <summary>Records a scene just built (before its creation hooks) that received these survivors.</summary>
    public static SceneRecord Take(Scene scene, List<SceneObject> survivors, long materialsFrom)
    {
        // Compiled now, in the build's long frame, rather than in the first retry's (both are optimised at once);
        // a natively compiled build has nothing to compile.
        Prepare(typeof(SceneRecord).GetMethod(nameof(Revive)));
        Prepare(typeof(Scene).GetMethod(nameof(Scene.Discard), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance));
        return new(scene, survivors, materialsFrom);

        static void Prepare(System.Reflection.MethodInfo? method)
        {
            if (method != null && System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
            {
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }

    /// <summary>
    /// Whether a build receiving these survivors would build what this one did: the survivors it received come over
    /// again, in the same order, none of its own objects is among them, and no other survivor answers a lookup the
    /// build made (by type, tag or name).
    /// </summary>
    public bool Fits(List<SceneObject> survivors)
    {
        int kept = 0;
        for (int i = 0; i < survivors.Count; i++)
        {
            SceneObject s = survivors[i];
            if (kept < _survivors.Length && ReferenceEquals(s, _survivors[kept]))
            {
                kept++;
                // One of this record's objects hung under a survivor would come over with it.
                if (HoldsOwn(s))
                {
                    return false;
                }

                continue;
            }

            if (Concerns(s))
            {
                return false;
            }
        }

        return kept == _survivors.Length;
    }

    /// <summary>
    /// Whether the record fits these survivors once it lets go of its own roots among them, and if so lets go of
    /// them: objects of its build that chose, in their creation hooks, to outlive it (the sound objects, an ad unit).
    /// A build that receives such an object makes nothing in its place (what it makes of the same kind removes itself
    /// in its creation hook), so the rest of the record is what that build would make.
    /// </summary>
    public bool LetsGoOf(List<SceneObject> survivors)
    {
        int kept = 0;
        bool own = false;
        for (int i = 0; i < survivors.Count; i++)
        {
            SceneObject s = survivors[i];
            if (kept < _survivors.Length && ReferenceEquals(s, _survivors[kept]))
            {
                kept++;
                if (HoldsOwn(s))
                {
                    return false;
                }
            }
            else if (s.PinnedBy == this)
            {
                // Only a root of the build: a part of it taken out would leave a hole in what comes back.
                int at = Array.IndexOf(_objects, s);
                if (at < 0 || _saved[at].Parent != null)
                {
                    return false;
                }

                own = true;
            }
            else if (Concerns(s))
            {
                return false;
            }
        }

        if (!own || kept != _survivors.Length)
        {
            return false;
        }

        LetGo(survivors);
        return true;
    }

    // What it lets go of is only unpinned: a revive skips what is no longer its own, so nothing is copied.
    private void LetGo(List<SceneObject> survivors)
    {
        foreach (SceneObject s in survivors)
        {
            Unpin(s);
        }

        // A list or material first reached from what leaves stays only if something that stays holds it too.
        for (int i = 0; i < _lists.Length; i++)
        {
            _listKept[i] &= Own(_components[_listFrom[i]]) || HeldByOwn(_lists[i].List);
        }

        for (int i = 0; i < _materials.Length; i++)
        {
            _materialKept[i] &= Own(_components[_materialFrom[i]]) || HeldByOwn(_materials[i].Material);
        }

        _survivors = survivors.ToArray();
    }

    private bool Own(Component c) => c.Owner.PinnedBy == this;

    private void Unpin(SceneObject o)
    {
        if (o.PinnedBy != this)
        {
            return;
        }

        o.PinnedBy = null;
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Unpin(children[i]);
        }
    }

    private bool HeldByOwn(object target)
    {
        for (int c = 0; c < _components.Length; c++)
        {
            if (Own(_components[c]) && Array.IndexOf(_values[c], target) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private bool HoldsOwn(SceneObject o)
    {
        if (o.PinnedBy == this)
        {
            return true;
        }

        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (HoldsOwn(children[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether an object or one below it is this record's, or answers one of the build's lookups.</summary>
    private bool Concerns(SceneObject o)
    {
        if (o.PinnedBy == this)
        {
            return true;
        }

        foreach ((Type? type, string? tag, string? name) in _lookups)
        {
            if ((tag != null && (tag.Length == 0 || o.Tag == tag)) || (name != null && o.Name == name))
            {
                return true;
            }

            if (type != null)
            {
                IReadOnlyList<Component> cs = o.Components;
                for (int k = 0; k < cs.Count; k++)
                {
                    if (type.IsInstanceOfType(cs[k]))
                    {
                        return true;
                    }
                }
            }
        }

        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Concerns(children[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts every recorded value back and the objects into <paramref name="scene"/> (which has received the survivors),
    /// in the order the build made them; their creation hooks are the caller's to run.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Revive(Scene scene)
    {
        Storage = scene;
        // Objects it has let go of (now survivors) are skipped throughout.
        for (int i = 0; i < _objects.Length; i++)
        {
            if (_objects[i].PinnedBy == this)
            {
                _objects[i].Restore(in _saved[i], _children, _components);
            }
        }

        for (int i = 0; i < _components.Length; i++)
        {
            if (Own(_components[i]))
            {
                _fields[i].Write(_components[i], _values[i]);
            }
        }

        for (int k = 0; k < _lists.Length; k++)
        {
            if (!_listKept[k])
            {
                continue;
            }

            (IList list, object?[] items) = _lists[k];
            if (list.IsFixedSize)
            {
                for (int i = 0; i < items.Length; i++)
                {
                    list[i] = items[i];
                }
            }
            else
            {
                list.Clear();
                foreach (object? item in items)
                {
                    list.Add(item);
                }
            }
        }

        for (int k = 0; k < _materials.Length; k++)
        {
            if (!_materialKept[k])
            {
                continue;
            }

            (Material m, Color color, bool unlit, float emission) = _materials[k];
            m.Color = color;
            m.Unlit = unlit;
            m.Emission = emission;
        }

        scene.Fog.Enabled = _fog.Enabled;
        scene.Fog.Color = _fog.Color;
        scene.Fog.Start = _fog.Start;
        scene.Fog.End = _fog.End;
        scene.Lighting.Direction = _light.Direction;
        scene.Lighting.Color = _light.Color;
        scene.Lighting.Ambient = _light.Ambient;

        foreach (SceneObject o in _objects)
        {
            if (o.PinnedBy == this)
            {
                scene.AdoptKept(o);
            }
        }

        Attach(_behaviours, scene);
        Attach(_volumes, scene);
        Attach(_renderers, scene);
        Attach(_sprites, scene);
        Attach(_cameras, scene);
        Attach(_animationPlayers, scene);
        Attach(_soundPlayers, scene);
        Attach(_particleEmitters, scene);
        Attach(_canvases, scene);

        // New numbers in the order the build gave them: contacts are ordered by them.
        foreach (Volume v in _volumesByNumber)
        {
            if (Own(v))
            {
                v.Renumber();
            }
        }
    }

    private void Attach<T>(T[] components, Scene scene) where T : Component
    {
        foreach (T c in components)
        {
            if (Own(c))
            {
                c.Attach(scene);
            }
        }
    }

    private T[] Built<T>(List<T> list) where T : Component
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            n += list[i].Owner.PinnedBy == this ? 1 : 0;
        }

        var kept = new T[n];
        for (int i = 0, k = 0; i < list.Count; i++)
        {
            if (list[i].Owner.PinnedBy == this)
            {
                kept[k++] = list[i];
            }
        }

        return kept;
    }

    /// <summary>Notes the contents of a list or array, and the look of a material this build made, reached from a field.</summary>
    private static void Deep(object? value, HashSet<object> seen, List<(IList, object?[])> lists, List<(Material, Color, bool, float)> materials, long materialsFrom)
    {
        // Only lists and materials are noted: the set that keeps each from being noted twice holds nothing else.
        if (value is Material m)
        {
            if (m.Serial >= materialsFrom && seen.Add(m))
            {
                materials.Add((m, m.Color, m.Unlit, m.Emission));
            }

            return;
        }

        if (value is IList list && !value.GetType().IsValueType && seen.Add(list))
        {
            var items = new object?[list.Count];
            list.CopyTo(items, 0);
            lists.Add((list, items));
            for (int i = 0; i < items.Length; i++)
            {
                Deep(items[i], seen, lists, materials, materialsFrom);
            }
        }
    }
}
