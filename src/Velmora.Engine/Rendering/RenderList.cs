using System.Numerics;
using System.Runtime.InteropServices;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Rendering;

/// <summary>
/// What the 3D pass of a frame draws, worked out without a graphics backend: the shown meshes in view (less those the
/// fog hides), far ones as their coarse stand-ins, grouped by mesh and switches, the groups nearest first (by the far
/// side of each one's nearest member, so floors and walls come after what stands on them); then what blends over them,
/// in this order: blob shadows, see-through meshes back to front, sprites, particles, less those too faint or too deep
/// in the fog to change a pixel.
/// </summary>
/// <remarks>
/// <see cref="Build"/> refills the same buffers every frame, so a steady frame allocates nothing. A backend uploads
/// <see cref="Instances"/> in one go and draws each group as one instanced draw of its run of them: the
/// <see cref="OpaqueGroups"/> first (depth written, handed to the driver at each group that
/// <see cref="DrawGroup.EndsPart"/>), then the <see cref="BlendedGroups"/> in their order.
/// </remarks>
public sealed class RenderList
{
    private const float ShadowLift = 0.015f;
    private const float SpriteLift = 0.01f;
    private const float ShadowFadeHeight = 5f;

    /// <summary>
    /// The opaque pass goes to the driver in about this many parts of equal triangle counts. A software rasteriser
    /// (Mesa's llvmpipe) draws a part's pixels on its own threads once it is handed over, while this thread works out
    /// and sends the next; sent whole, the pixels would all wait for the end of the frame.
    /// </summary>
    public const int OpaqueParts = 4;

    /// <summary>Below this much colour (of 1) a blended thing cannot change an 8-bit pixel: it is left out.</summary>
    private const float UnseenContribution = 0.5f / 255f;

    private readonly Mesh[] _spriteMeshes = new Mesh[Enum.GetValues<SpriteShape>().Length];

    // The frame's latest opaque group of each mesh; earlier ones of the same mesh chain back through _opaqueNext.
    private readonly Dictionary<Mesh, int> _latestGroupOf = new(ReferenceEqualityComparer.Instance);
    private DrawInstance[] _instances = new DrawInstance[256];
    private int _instanceCount;
    private DrawGroup[] _opaque = new DrawGroup[64];
    private int[] _opaqueNext = new int[64];

    // Per opaque group: the far side of its nearest member along the view; the order the groups are drawn in.
    private float[] _opaqueKey = new float[64];
    private int[] _opaqueOrder = new int[64];
    private int[] _opaqueRank = new int[64];
    private DrawGroup[] _sortedOpaque = new DrawGroup[64];
    private int _opaqueCount;
    private DrawGroup[] _blended = new DrawGroup[64];
    private int _blendedCount;
    private Mesh[] _shown = new Mesh[256];
    private int _shownCount;
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentDepth = new float[64];
    private int _transparentCount;
    private Hidden[] _hidden = new Hidden[64];
    private int _hiddenCount;

    // Meshes the fog does not touch this frame: offset from the camera and radius.
    private Vector4[] _clear = new Vector4[16];
    private int _clearCount;
    private bool _fogHides;
    private bool _fogOn;
    private float _fogStart;
    private float _fogEnd;
    private bool _orthographic;
    private DrawInstance[] _pending = new DrawInstance[256];
    private int[] _pendingGroup = new int[256];
    private int _pendingCount;
    private ViewVolume _view;

    public RenderList()
    {
        ShadowMesh = MeshBuilder.Disc("blob shadow", 1f, 32, new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f));
        ParticleMesh = MeshBuilder.Box("particle", Vector3.One);
    }

    /// <summary>
    /// Whether instances that share a mesh and switches go out in one group; off, every one is its own group in the
    /// order it was gathered (the reference picture the batched one is compared with).
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>The camera of the last build, or null when the scene had none shown (then nothing 3D is drawn).</summary>
    public Camera? Camera { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    public Quaternion CameraRotation { get; private set; }

    /// <summary>The blob drawn under meshes that cast a shadow, lying flat with a unit radius, its rim clear.</summary>
    public Mesh ShadowMesh { get; }

    /// <summary>The unit cube each particle is drawn as.</summary>
    public Mesh ParticleMesh { get; }

    /// <summary>Every drawn instance: the opaque groups' runs first, then the blended ones'.</summary>
    public ReadOnlySpan<DrawInstance> Instances => new(_instances, 0, _instanceCount);

    /// <summary>
    /// Opaque meshes by mesh and switches, nearest first (see <see cref="Build"/>); without <see cref="Batching"/>, in
    /// scene order.
    /// </summary>
    public ReadOnlySpan<DrawGroup> OpaqueGroups => new(_opaque, 0, _opaqueCount);

    /// <summary>What blends over the opaque world, in drawing order; only neighbours of a kind share a group.</summary>
    public ReadOnlySpan<DrawGroup> BlendedGroups => new(_blended, 0, _blendedCount);

    /// <summary>
    /// The mesh of every shown renderer, drawn or not (out of view, hidden by the fog), once per renderer: the meshes
    /// the scene still uses, whose uploads a backend keeps.
    /// </summary>
    public ReadOnlySpan<Mesh> ShownMeshes => new(_shown, 0, _shownCount);

    /// <summary>The flat mesh a sprite of this shape is drawn with: lying in the x-z plane, its top along +z.</summary>
    public Mesh SpriteMesh(SpriteShape shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)_spriteMeshes.Length)
        {
            i = (int)SpriteShape.Rectangle;
        }

        return _spriteMeshes[i] ??= BuildShapeMesh((SpriteShape)i);
    }

    /// <summary>Whether a mesh is one of the list's own (shadow, particle, sprite shapes), in use for the list's whole life.</summary>
    public bool IsOwnMesh(Mesh mesh) =>
        ReferenceEquals(mesh, ShadowMesh) || ReferenceEquals(mesh, ParticleMesh) || Array.IndexOf(_spriteMeshes, mesh) >= 0;

    /// <summary>Works out what the scene's main camera shows this frame, replacing the last build.</summary>
    public void Build(Scene scene)
    {
        // The last frame's meshes are let go, so a mesh no scene holds any more is not kept alive here.
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_blended, 0, _blendedCount);
        Array.Clear(_shown, 0, _shownCount);
        _instanceCount = 0;
        _opaqueCount = 0;
        _blendedCount = 0;
        _shownCount = 0;
        _latestGroupOf.Clear();
        Camera? cam = scene.MainCamera;
        Camera = cam;
        if (cam == null)
        {
            return;
        }

        SceneObject camObj = cam.Owner;
        Vector3 camPos = camObj.Position;
        Quaternion camRot = camObj.Rotation;
        CameraPosition = camPos;
        CameraRotation = camRot;
        _view = new ViewVolume(cam, camPos, camRot);

        Fog fog = scene.Fog;
        bool fogOn = fog.Enabled;
        // Past the fog's end everything fogged is the fog's colour; when the sky is that colour too it cannot be seen.
        _fogHides = fogOn && fog.End > fog.Start && SameOnScreen(fog.Color, cam.Background);
        _fogOn = fogOn;
        _fogStart = fog.Start;
        _fogEnd = fog.End;
        _orthographic = cam.Orthographic;

        int transparentCount = GatherOpaque(scene.Renderers, camPos, fogOn);
        GatherShadows(scene.Renderers, fogOn);
        GatherTransparent(transparentCount, camPos, fogOn);
        GatherSprites(scene.Sprites, camRot, fogOn);
        GatherParticles(scene.ParticleEmitters, fogOn);
    }

    /// <summary>Groups the shown opaque meshes by mesh and switches; see-through ones are kept aside for sorting.</summary>
    private int GatherOpaque(List<MeshRenderer> renderers, Vector3 camPos, bool fogOn)
    {
        _transparentCount = 0;
        _pendingCount = 0;
        _hiddenCount = 0;
        _clearCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Enabled || !r.Owner.ActiveInHierarchy)
            {
                continue;
            }

            // Counts as in use while shown, even out of view, so a backend does not drop its upload and make it again.
            AddShown(r.Mesh);
            Matrix4x4 model = ModelOf(r);
            if (!_view.Visible(r.Mesh, model, out float depth, out Vector3 center, out float radius))
            {
                continue;
            }

            float distance = Vector3.Distance(center, camPos);
            bool fogged = fogOn && !r.Material.Unlit;
            if (fogged && _fogHides && FogDistance(depth, distance) - radius >= _fogEnd)
            {
                // Wholly past the fog's end it is the fog's colour, the same as the sky, unless it stands in front of
                // something the fog does not touch; that is only known once every mesh has been seen.
                if (_hiddenCount == _hidden.Length)
                {
                    Array.Resize(ref _hidden, _hiddenCount * 2);
                }

                _hidden[_hiddenCount++] = new Hidden { Renderer = r, Model = model, Depth = depth, Center = center, Radius = radius, Distance = distance };
                continue;
            }

            if (!fogged)
            {
                if (_clearCount == _clear.Length)
                {
                    Array.Resize(ref _clear, _clearCount * 2);
                }

                _clear[_clearCount++] = new Vector4(center - camPos, radius);
            }

            Accept(r, model, depth, radius, distance, fogOn);
        }

        for (int i = 0; i < _hiddenCount; i++)
        {
            ref Hidden h = ref _hidden[i];
            if (InFrontOfClear(h.Center - camPos, h.Distance, h.Radius))
            {
                Accept(h.Renderer, h.Model, h.Depth, h.Radius, h.Distance, fogOn);
            }

            h.Renderer = null!;
        }

        if (Batching)
        {
            SortOpaqueNearFirst();
        }

        // Each group's instances go side by side, in the order the renderers came.
        int first = _instanceCount;
        Span<DrawGroup> groups = new(_opaque, 0, _opaqueCount);
        for (int g = 0; g < groups.Length; g++)
        {
            groups[g].First = first;
            first += groups[g].Count;
            groups[g].Count = 0;
        }

        Reserve(first);
        for (int i = 0; i < _pendingCount; i++)
        {
            ref DrawGroup group = ref groups[Batching ? _opaqueRank[_pendingGroup[i]] : _pendingGroup[i]];
            _instances[group.First + group.Count] = _pending[i];
            group.Count++;
        }

        _instanceCount = first;
        MarkParts(groups);
        return _transparentCount;
    }

    /// <summary>
    /// Puts the opaque groups in drawing order, nearest first by the far side of each group's nearest member (ties in
    /// scene order): what stands in front is drawn first, so the depth test turns away the hidden pixels of what lies
    /// behind before they are shaded. Big meshes that reach far (floors, walls) come late, after what stands on them.
    /// </summary>
    private void SortOpaqueNearFirst()
    {
        int n = _opaqueCount;
        if (_opaqueOrder.Length < n)
        {
            Array.Resize(ref _opaqueOrder, _opaque.Length);
            Array.Resize(ref _opaqueRank, _opaque.Length);
            Array.Resize(ref _sortedOpaque, _opaque.Length);
        }

        // A few dozen groups: an insertion sort, stable, so that ties keep the scene's order.
        for (int i = 0; i < n; i++)
        {
            int g = i;
            int k = i - 1;
            while (k >= 0 && _opaqueKey[_opaqueOrder[k]] > _opaqueKey[g])
            {
                _opaqueOrder[k + 1] = _opaqueOrder[k];
                k--;
            }

            _opaqueOrder[k + 1] = g;
        }

        for (int i = 0; i < n; i++)
        {
            _opaqueRank[_opaqueOrder[i]] = i;
            _sortedOpaque[i] = _opaque[_opaqueOrder[i]];
        }

        Array.Copy(_sortedOpaque, _opaque, n);
        Array.Clear(_sortedOpaque, 0, n);
    }

    /// <summary>
    /// Marks the groups, in drawing order, at which the opaque pass has sent another part of its triangles: the first
    /// to reach each k/<see cref="OpaqueParts"/> of them. The last group ends the pass anyway and is never marked.
    /// </summary>
    private static void MarkParts(Span<DrawGroup> groups)
    {
        long total = 0;
        for (int g = 0; g < groups.Length; g++)
        {
            total += Triangles(groups[g]);
        }

        long sent = 0;
        int part = 1;
        for (int g = 0; g < groups.Length - 1; g++)
        {
            sent += Triangles(groups[g]);
            if (part < OpaqueParts && sent * OpaqueParts >= total * part)
            {
                groups[g].EndsPart = true;
                while (part < OpaqueParts && sent * OpaqueParts >= total * part)
                {
                    part++;
                }
            }
        }

        static long Triangles(in DrawGroup g) => (long)g.Mesh.Indices.Length / 3 * g.Count;
    }

    /// <summary>Takes a visible mesh into this frame: see-through ones aside for sorting, opaque ones into their group.</summary>
    private void Accept(MeshRenderer r, in Matrix4x4 model, float depth, float radius, float distance, bool fogOn)
    {
        if (r.Material.Color.A < 0.999f)
        {
            if (_transparentCount == _transparent.Length)
            {
                Array.Resize(ref _transparent, _transparentCount * 2);
                Array.Resize(ref _transparentDepth, _transparentCount * 2);
            }

            _transparent[_transparentCount] = r;
            // Farthest first: sorting ascending on the negated depth.
            _transparentDepth[_transparentCount] = -depth;
            _transparentCount++;
            return;
        }

        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pendingCount * 2);
            Array.Resize(ref _pendingGroup, _pendingCount * 2);
        }

        _pending[_pendingCount] = new DrawInstance(model, r.Material.Color);
        int group = OpaqueGroupOf(DrawnMesh(r.Mesh, distance), DrawSwitches.Of(r.Material, fogOn));
        _pendingGroup[_pendingCount] = group;
        _opaqueKey[group] = MathF.Min(_opaqueKey[group], depth + radius);
        _pendingCount++;
    }

    /// <summary>The mesh drawn for <paramref name="mesh"/> at this distance: its coarse stand-in once far enough.</summary>
    private static Mesh DrawnMesh(Mesh mesh, float distance) =>
        mesh.Coarse is Mesh coarse && distance >= mesh.CoarseBeyond ? coarse : mesh;

    /// <summary>
    /// Whether a sphere (relative to the camera) could cover part of an unfogged mesh behind it: the two overlap on screen
    /// when the angle between their directions is under the sum of their angular radii.
    /// </summary>
    private bool InFrontOfClear(Vector3 offset, float distance, float radius)
    {
        float near = distance - radius;
        float angle = MathF.Asin(Math.Clamp(radius / MathF.Max(distance, 1e-6f), 0f, 1f));
        for (int i = 0; i < _clearCount; i++)
        {
            Vector4 c = _clear[i];
            var clearOffset = new Vector3(c.X, c.Y, c.Z);
            float clearDistance = clearOffset.Length();
            if (clearDistance + c.W <= near)
            {
                continue;
            }

            if (c.W >= clearDistance)
            {
                return true;
            }

            float cos = Vector3.Dot(offset, clearOffset) / MathF.Max(distance * clearDistance, 1e-12f);
            float between = MathF.Acos(Math.Clamp(cos, -1f, 1f));
            if (between <= angle + MathF.Asin(c.W / clearDistance) + 1e-3f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The opaque group of a mesh and switches in this frame, made when it is the first of its kind.</summary>
    private int OpaqueGroupOf(Mesh mesh, DrawSwitches switches)
    {
        if (!Batching)
        {
            return AddOpaqueGroup(mesh, switches, -1);
        }

        ref int latest = ref CollectionsMarshal.GetValueRefOrAddDefault(_latestGroupOf, mesh, out bool seen);
        if (seen)
        {
            for (int g = latest; g >= 0; g = _opaqueNext[g])
            {
                if (_opaque[g].Switches == switches)
                {
                    _opaque[g].Count++;
                    return g;
                }
            }
        }

        latest = AddOpaqueGroup(mesh, switches, seen ? latest : -1);
        return latest;
    }

    private int AddOpaqueGroup(Mesh mesh, DrawSwitches switches, int nextOfMesh)
    {
        int index = _opaqueCount;
        if (index == _opaque.Length)
        {
            Array.Resize(ref _opaque, index * 2);
            Array.Resize(ref _opaqueNext, index * 2);
            Array.Resize(ref _opaqueKey, index * 2);
        }

        _opaqueKey[index] = float.PositiveInfinity;

        _opaque[index] = new DrawGroup { Mesh = mesh, Switches = switches, Count = 1 };
        _opaqueNext[index] = nextOfMesh;
        _opaqueCount++;
        return index;
    }

    private void GatherTransparent(int count, Vector3 camPos, bool fogOn)
    {
        if (count == 0)
        {
            return;
        }

        Array.Sort(_transparentDepth, _transparent, 0, count);
        for (int i = 0; i < count; i++)
        {
            MeshRenderer r = _transparent[i];
            Matrix4x4 model = ModelOf(r);
            float distance = Vector3.Distance(Vector3.Transform((r.Mesh.Min + r.Mesh.Max) * 0.5f, model), camPos);
            AddBlended(DrawnMesh(r.Mesh, distance), DrawSwitches.Of(r.Material, fogOn)) = new DrawInstance(model, r.Material.Color);
            _transparent[i] = null!;
        }
    }

    private void GatherShadows(List<MeshRenderer> renderers, bool fogOn)
    {
        var shadowSwitches = new DrawSwitches(0f, Unlit: true, Fogged: fogOn);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.CastsShadow || !r.Enabled || !r.Owner.ActiveInHierarchy)
            {
                continue;
            }

            Mesh mesh = r.Mesh;
            Matrix4x4 world = r.Owner.WorldMatrix;
            Vector3 center = Vector3.Transform((mesh.Min + mesh.Max) * 0.5f, world);
            Vector3 half = (mesh.Max - mesh.Min) * 0.5f * Vector3.Abs(r.Owner.LossyScale);
            float bottom = center.Y - half.Y;
            // Below the floor (falling into a hole) there is no floor to shade.
            if (bottom < -0.3f)
            {
                continue;
            }

            float height = MathF.Max(0f, bottom);
            float fade = 1f - height / ShadowFadeHeight;
            if (fade <= 0f)
            {
                continue;
            }

            float spread = 1.15f * (1f + height * 0.12f);
            float rx = MathF.Max(half.X, 0.05f) * spread;
            float rz = MathF.Max(half.Z, 0.05f) * spread;
            Vector3 f = new(world.M31, 0f, world.M33);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
            var right = new Vector3(f.Z, 0f, -f.X);
            var model = new Matrix4x4(
                right.X * rx, 0f, right.Z * rx, 0f,
                0f, 1f, 0f, 0f,
                f.X * rz, 0f, f.Z * rz, 0f,
                center.X, ShadowLift, center.Z, 1f);
            var ground = new Vector3(center.X, 0f, center.Z);
            float reach = MathF.Max(rx, rz);
            if (!_view.VisibleSphere(ground, reach, out float depth))
            {
                continue;
            }

            // The floor under a blob is fogged as much as the blob, so deep in the fog it darkens next to nothing.
            float alpha = 0.42f * fade;
            if (alpha * (1f - FogAmount(FogDistance(depth, Vector3.Distance(ground, CameraPosition)) - reach)) < UnseenContribution)
            {
                continue;
            }

            AddBlended(ShadowMesh, shadowSwitches) = new DrawInstance(model, new Color(0f, 0f, 0f, alpha));
        }
    }

    private void GatherSprites(List<Sprite> sprites, Quaternion camRot, bool fogOn)
    {
        Vector3 camRight = Vector3.Transform(Vector3.UnitX, camRot);
        Vector3 camUp = Vector3.Transform(Vector3.UnitY, camRot);
        Vector3 camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        var spriteSwitches = new DrawSwitches(0f, Unlit: true, Fogged: fogOn);
        for (int i = 0; i < sprites.Count; i++)
        {
            Sprite s = sprites[i];
            if (!s.Enabled || !s.Owner.ActiveInHierarchy)
            {
                continue;
            }

            Color c = ShapeGeometry.BaseColor(s.Shape, s.Color);
            if (c.A <= 0.002f)
            {
                continue;
            }

            Matrix4x4 model;
            if (s.Billboard)
            {
                Vector3 scale = Vector3.Abs(s.Owner.LossyScale);
                float sx = s.Size.X * scale.X;
                float sy = s.Size.Y * scale.Y;
                Vector3 p = s.Owner.Position;
                // The shape's +x goes to the camera's right, its face towards the camera, its top (+z) up.
                model = new Matrix4x4(
                    camRight.X * sx, camRight.Y * sx, camRight.Z * sx, 0f,
                    -camForward.X, -camForward.Y, -camForward.Z, 0f,
                    camUp.X * sy, camUp.Y * sy, camUp.Z * sy, 0f,
                    p.X, p.Y, p.Z, 1f);
            }
            else
            {
                model = Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * s.Owner.WorldMatrix;
                // A hair above its plane, so a mark on the floor does not flicker against it.
                var up = new Vector3(model.M21, model.M22, model.M23);
                if (up.LengthSquared() > 1e-12f)
                {
                    model.Translation += Vector3.Normalize(up) * SpriteLift;
                }
            }

            Vector3 center = model.Translation;
            float radius = 0.75f * MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M31, model.M32, model.M33).Length());
            if (!_view.VisibleSphere(center, radius, out float depth) || Unseen(c.A, center, depth, radius))
            {
                continue;
            }

            AddBlended(SpriteMesh(s.Shape), spriteSwitches) = new DrawInstance(model, c);
        }
    }

    private void GatherParticles(List<ParticleEmitter> emitters, bool fogOn)
    {
        var particleSwitches = new DrawSwitches(0.3f, Unlit: false, Fogged: fogOn);
        for (int e = 0; e < emitters.Count; e++)
        {
            ParticleEmitter em = emitters[e];
            if (!em.Alive || !em.Owner.ActiveInHierarchy)
            {
                continue;
            }

            float t = Math.Clamp(em.Age / MathF.Max(em.Lifetime, 1e-4f), 0f, 1f);
            float size = em.Size * (1f - 0.45f * t);
            ReadOnlySpan<Vector3> positions = em.Positions;
            int n = positions.Length;
            for (int i = 0; i < n; i++)
            {
                float blend = n > 1 ? i / (float)(n - 1) : 0f;
                Color c = Color.Lerp(em.Color, em.Color2, blend);
                c = c with { A = c.A * (1f - t) };
                if (!_view.VisibleSphere(positions[i], size, out float depth) || Unseen(c.A, positions[i], depth, size))
                {
                    continue;
                }

                Matrix4x4 model = Matrix4x4.CreateScale(size)
                    * Matrix4x4.CreateFromYawPitchRoll(em.Age * 4f + i, em.Age * 3f + i * 0.7f, 0f)
                    * Matrix4x4.CreateTranslation(positions[i]);
                AddBlended(ParticleMesh, particleSwitches) = new DrawInstance(model, c);
            }
        }
    }

    /// <summary>
    /// Whether a fogged see-through thing (a sprite, a particle) cannot change a pixel: too faint, or so deep in the fog
    /// that it is the fog's colour over a background of that colour (the sky, or things deeper in the fog), with nothing
    /// unfogged behind it.
    /// </summary>
    private bool Unseen(float alpha, Vector3 center, float depth, float radius)
    {
        if (alpha < UnseenContribution)
        {
            return true;
        }

        if (!_fogHides)
        {
            return false;
        }

        Vector3 offset = center - CameraPosition;
        float distance = offset.Length();
        // Over a background up to as deep in the fog, the change is at most twice what the fog leaves of it.
        return 2f * alpha * (1f - FogAmount(FogDistance(depth, distance) - radius)) < UnseenContribution
            && !InFrontOfClear(offset, distance, radius);
    }

    /// <summary>
    /// The distance the fog is measured by, as the scene shader does: the depth along the view, which is linear across a
    /// triangle and so exact per vertex; an orthographic view has none and takes the distance.
    /// </summary>
    private float FogDistance(float depth, float distance) => _orthographic ? distance : depth;

    /// <summary>How much of the fog's colour a fogged point at this fog distance takes, 0 to 1; 0 without fog.</summary>
    private float FogAmount(float fogDistance) =>
        !_fogOn ? 0f : Math.Clamp((fogDistance - _fogStart) / MathF.Max(_fogEnd - _fogStart, 1e-4f), 0f, 1f);

    /// <summary>A slot for one more blended instance; it joins the previous group when that draws the same mesh the same way.</summary>
    /// <remarks>Only neighbours merge, so blended things still go out in the order they were gathered.</remarks>
    private ref DrawInstance AddBlended(Mesh mesh, DrawSwitches switches)
    {
        int n = _blendedCount;
        if (Batching && n > 0)
        {
            ref DrawGroup last = ref _blended[n - 1];
            if (ReferenceEquals(last.Mesh, mesh) && last.Switches == switches && last.First + last.Count == _instanceCount)
            {
                last.Count++;
                return ref AddInstance();
            }
        }

        if (n == _blended.Length)
        {
            Array.Resize(ref _blended, n * 2);
        }

        _blended[n] = new DrawGroup { Mesh = mesh, Switches = switches, First = _instanceCount, Count = 1 };
        _blendedCount++;
        return ref AddInstance();
    }

    private ref DrawInstance AddInstance()
    {
        Reserve(_instanceCount + 1);
        return ref _instances[_instanceCount++];
    }

    /// <summary>Grows the instance room to at least a number of instances, keeping what is there.</summary>
    private void Reserve(int count)
    {
        if (count > _instances.Length)
        {
            Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
        }
    }

    private void AddShown(Mesh mesh)
    {
        if (_shownCount == _shown.Length)
        {
            Array.Resize(ref _shown, _shownCount * 2);
        }

        _shown[_shownCount++] = mesh;
    }

    private static Matrix4x4 ModelOf(MeshRenderer r)
    {
        Matrix4x4 world = r.Owner.WorldMatrix;
        return r.VisualRotation.IsIdentity ? world : Matrix4x4.CreateFromQuaternion(r.VisualRotation) * world;
    }

    /// <summary>A shape lying in the x-z plane: the shape's top points along +z, its tones baked as vertex greys.</summary>
    private static Mesh BuildShapeMesh(SpriteShape shape)
    {
        ReadOnlySpan<ShapeVertex> tris = ShapeGeometry.Triangles(shape);
        var v = new Vector3[tris.Length];
        var n = new Vector3[tris.Length];
        var c = new Color[tris.Length];
        var idx = new int[tris.Length];
        for (int i = 0; i < tris.Length; i++)
        {
            ShapeVertex s = tris[i];
            v[i] = new Vector3(s.Position.X, 0f, -s.Position.Y);
            n[i] = Vector3.UnitY;
            c[i] = new Color(s.Tone, s.Tone, s.Tone, s.Alpha);
            idx[i] = i;
        }

        return new Mesh("sprite " + shape, v, n, idx, c);
    }

    /// <summary>Whether two colours come out the same in an 8-bit target.</summary>
    private static bool SameOnScreen(Color a, Color b) =>
        ToByte(a.R) == ToByte(b.R) && ToByte(a.G) == ToByte(b.G) && ToByte(a.B) == ToByte(b.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A mesh past the fog's end, held back until it is known whether it hides something unfogged.</summary>
    private struct Hidden
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Model;
        public float Depth;
        public Vector3 Center;
        public float Radius;
        public float Distance;
    }
}
