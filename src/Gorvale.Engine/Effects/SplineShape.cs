/*
 * Turns control points into a polyline and then into one triangle mesh that holds the fill
 * followed by the stroke. Rebuild drives this: Sample fills the sample list, BuildMesh reads it to
 * write the vertex and index arrays, and the colliders on the object receive the same outline.
 * Draw only submits the finished arrays, so changes to points, colours, width or sampling show
 * after the next Rebuild. Moving the object needs no rebuild, because the transform is applied at
 * draw time.
 */
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Effects;

/// <summary>
/// A shape along a cubic Bézier spline through its points: a stroke of <see cref="strokeWidth"/> metres,
/// and for closed shapes a fill. The mesh is built in local space by <see cref="Rebuild"/>, which also
/// refreshes an <see cref="EdgeCollider"/> or <see cref="PolygonCollider"/> on the same object.
/// </summary>
public sealed class SplineShape : Component, IRenderable
{
    /// <summary>
    /// Cleared and refilled by each rebuild, and exposed directly through SampledPoints, so a
    /// caller holding that list sees it change.
    /// </summary>
    private readonly List<Vector2> _samples = new();
    private readonly List<int> _fillIndices = new();
    private readonly List<Vector2> _strokeVertices = new();
    /// <summary>
    /// The arrays grow but do not shrink; only the first _vertexCount and _indexCount entries
    /// belong to the current mesh.
    /// </summary>
    private VertexPositionColor[] _vertices = Array.Empty<VertexPositionColor>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount;
    private int _indexCount;
    private BasicEffect? _effect;
    private string _sortingLayer = "Default";
    private int _sortingOrder;

    [Setting] public List<SplinePoint> points { get; set; } = new();

    /// <summary>Joins the last point back to the first.</summary>
    [Setting] public bool closed { get; set; }

    /// <summary>Fills the inside of a closed shape.</summary>
    [Setting] public bool fill { get; set; } = true;

    /// <summary>Non-premultiplied fill colour.</summary>
    [Setting] public Color fillColor { get; set; } = Color.White;

    [Setting] public Color strokeColor { get; set; } = Color.Black;

    /// <summary>Metres; 0 draws no stroke.</summary>
    [Setting] public float strokeWidth { get; set; } = 0.1f;

    /// <summary>Samples per curved segment; straight segments need none between their ends.</summary>
    [Setting] public int samplesPerSegment { get; set; } = 12;

    [Setting]
    public string sortingLayer
    {
        get => _sortingLayer;
        set { _sortingLayer = value; SortingLayerIndex = SortingLayers.IndexOf(value); if (Awoken) Renderables.Of(World).Touch(); }
    }

    [Setting]
    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; if (Awoken) Renderables.Of(World).Touch(); }
    }

    public int SortingLayerIndex { get; private set; } = SortingLayers.IndexOf("Default");

    public int SortingOrder => _sortingOrder;

    public bool IsVisible => _indexCount > 0;

    /// <summary>The sampled outline of the last rebuild, local space; a closed shape does not repeat its first point.</summary>
    public IReadOnlyList<Vector2> SampledPoints => _samples;

    public int FillTriangleCount { get; private set; }

    public int StrokeTriangleCount { get; private set; }

    /// <summary>
    /// Four points give four segments when closed and three when open. Two closed points give two
    /// segments, one there and one back.
    /// </summary>
    public int SegmentCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    /// <summary>
    /// The new point has zero tangents, so it joins neighbours without tangents by straight lines.
    /// The mesh stays as it was until Rebuild.
    /// </summary>
    public void AddPoint(Vector2 position, SplineTangentMode mode = SplineTangentMode.Broken) =>
        points.Add(new SplinePoint { position = position, mode = mode });

    public void InsertPoint(int index, Vector2 position, SplineTangentMode mode = SplineTangentMode.Broken) =>
        points.Insert(index, new SplinePoint { position = position, mode = mode });

    public void ClearPoints() => points.Clear();

    /// <summary>
    /// Both offsets are stored whatever the point's mode, but the mode decides what the curve uses:
    /// Linear ignores both, and Smooth takes the left one as the negated right, so a right tangent
    /// of (1, 0) acts as (-1, 0) on the left.
    /// </summary>
    public void SetTangents(int index, Vector2 left, Vector2 right)
    {
        points[index].leftTangent = left;
        points[index].rightTangent = right;
    }

    /// <summary>The point at <paramref name="t"/> (0..1) along segment <paramref name="segment"/>, local space.</summary>
    public Vector2 Evaluate(int segment, float t)
    {
        var a = points[segment];
        // The index wraps for the closing segment, which runs from the last point back to the
        // first.
        var b = points[(segment + 1) % points.Count];
        Vector2 p0 = a.position, p1 = a.position + a.EffectiveRight, p2 = b.position + b.EffectiveLeft, p3 = b.position;
        float u = 1f - t;
        // The Bernstein weights add up to 1: t = 0 gives p0, t = 1 gives p3, and t = 0.5 weighs
        // the four points 1/8, 3/8, 3/8 and 1/8.
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>
    /// Builds from points set before waking; a shape that gets its points later stays invisible
    /// until its owner calls Rebuild.
    /// </summary>
    protected internal override void Awake() { if (points.Count > 0) Rebuild(); }

    protected internal override void OnEnable() => Renderables.Of(World).Add(this);

    protected internal override void OnDisable() => Renderables.Of(World).Remove(this);

    protected internal override void OnDestroy() { _effect?.Dispose(); _effect = null; }

    /// <summary>Samples the curve, rebuilds the mesh and refreshes a collider on this object.</summary>
    public void Rebuild()
    {
        Sample();
        BuildMesh();
        // The mesh can be built without an owning object; only the collider lookup needs one.
        if (GameObject == null) return;
        var edge = GetComponent<EdgeCollider>();
        if (edge != null)
        {
            var list = new List<Vector2>(_samples.Count + 1);
            list.AddRange(_samples);
            // The edge collider takes a plain chain of points, so a closed outline repeats its
            // first sample: a square's four samples become five points.
            if (closed && _samples.Count > 2) list.Add(_samples[0]);
            edge.points = list;
            edge.Rebuild();
        }
        var polygon = GetComponent<PolygonCollider>();
        if (polygon != null && _samples.Count >= 3)
        {
            // The collider gets its own copy, because the next Sample call clears the shared list.
            polygon.points = new List<Vector2>(_samples);
            polygon.Rebuild();
        }
    }

    private void Sample()
    {
        _samples.Clear();
        int segments = SegmentCount;
        if (points.Count == 1) _samples.Add(points[0].position);
        int steps = Math.Max(1, samplesPerSegment);
        for (int s = 0; s < segments; s++)
        {
            var a = points[s];
            var b = points[(s + 1) % points.Count];
            // With both inner control points on the ends the curve is a straight line, so its
            // start sample is enough.
            bool straight = a.EffectiveRight == Vector2.Zero && b.EffectiveLeft == Vector2.Zero;
            int n = straight ? 1 : steps;
            // Sampling stops short of t = 1, since the next segment starts there; an open shape
            // gets its last point after the loop. With 12 steps, two curved open segments give 12
            // + 12 + 1 = 25 samples, barring coincident ones.
            for (int k = 0; k < n; k++) AddSample(Evaluate(s, k / (float)n));
        }
        if (!closed && points.Count > 1) AddSample(points[^1].position);
    }

    private void AddSample(Vector2 p)
    {
        // Coincident samples would give zero-length edges to the mesh and the collider.
        if (_samples.Count > 0 && Vector2.DistanceSquared(_samples[^1], p) < 1e-10f) return;
        _samples.Add(p);
    }

    private void BuildMesh()
    {
        _vertexCount = 0;
        _indexCount = 0;
        FillTriangleCount = 0;
        StrokeTriangleCount = 0;
        var fillC = Color.FromNonPremultiplied(fillColor.R, fillColor.G, fillColor.B, fillColor.A);
        var strokeC = Color.FromNonPremultiplied(strokeColor.R, strokeColor.G, strokeColor.B, strokeColor.A);

        if (closed && fill && _samples.Count >= 3)
        {
            _fillIndices.Clear();
            FillTriangleCount = EarClipping.Triangulate(_samples, _fillIndices);
            Reserve(_samples.Count, _fillIndices.Count);
            for (int i = 0; i < _samples.Count; i++) _vertices[_vertexCount++] = new VertexPositionColor(new Vector3(_samples[i], 0f), fillC);
            // The fill is written first, at vertex 0, so its indices need no offset. The stroke
            // comes later in the same arrays and is therefore drawn over it.
            for (int i = 0; i < _fillIndices.Count; i++) _indices[_indexCount++] = _fillIndices[i];
        }

        if (strokeWidth > 0f && _samples.Count >= 2)
        {
            BuildStroke(strokeWidth * 0.5f);
            int baseVertex = _vertexCount;
            int pairs = _strokeVertices.Count / 2;
            // A loop needs a quad back to the first pair, but two samples make a single quad even
            // when closed. A closed square has 4 quads, so 24 indices and 8 triangles.
            int quads = closed && pairs > 2 ? pairs : pairs - 1;
            Reserve(_strokeVertices.Count, quads * 6);
            for (int i = 0; i < _strokeVertices.Count; i++) _vertices[_vertexCount++] = new VertexPositionColor(new Vector3(_strokeVertices[i], 0f), strokeC);
            for (int q = 0; q < quads; q++)
            {
                // Each sample owns two neighbouring vertices, left then right of the path, so
                // sample q starts at baseVertex + 2q; the modulo brings the closing quad back to
                // pair 0.
                int a = baseVertex + 2 * q, b = baseVertex + 2 * ((q + 1) % pairs);
                _indices[_indexCount++] = a; _indices[_indexCount++] = a + 1; _indices[_indexCount++] = b;
                _indices[_indexCount++] = b; _indices[_indexCount++] = a + 1; _indices[_indexCount++] = b + 1;
            }
            StrokeTriangleCount = quads * 2;
        }
    }

    /// <summary>
    /// Writes one left and one right vertex per sample, pushed out along the miter, the average of
    /// the normals of the two edges that meet there. The ends of an open path have one edge, so
    /// both normals are equal and the end is cut square.
    /// </summary>
    private void BuildStroke(float half)
    {
        _strokeVertices.Clear();
        int n = _samples.Count;
        bool loop = closed && n > 2;
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = loop || i > 0, hasNext = loop || i < n - 1;
            var p = _samples[i];
            var inDir = hasPrev ? Normalised(p - _samples[(i - 1 + n) % n]) : Vector2.Zero;
            var outDir = hasNext ? Normalised(_samples[(i + 1) % n] - p) : Vector2.Zero;
            var n1 = Perp(hasPrev ? inDir : outDir);
            var n2 = Perp(hasNext ? outDir : inDir);
            var miter = Normalised(n1 + n2);
            // The normals cancel out where the path doubles straight back; the incoming normal
            // then stands in, which makes d equal to 1 and the offset one half-width.
            if (miter == Vector2.Zero) miter = n1;
            // This is the cosine of half the turn, so dividing by it keeps the stroke's width
            // through the bend: a right-angle turn has d of about 0.707 and an offset of about
            // 1.41 half-widths.
            float d = Vector2.Dot(miter, n1);
            // Long spikes at sharp corners are cut to three half-widths.
            float length = d > 1f / 3f ? half / d : half * 3f;
            _strokeVertices.Add(p + miter * length);
            _strokeVertices.Add(p - miter * length);
        }
    }

    private static Vector2 Perp(Vector2 d) => new(-d.Y, d.X);

    /// <summary>
    /// Returns zero for a vector too short to have a direction, instead of dividing by zero;
    /// BuildStroke tests for that result.
    /// </summary>
    private static Vector2 Normalised(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : Vector2.Zero;
    }

    /// <summary>
    /// Must run before the matching writes, which index the arrays directly. Resizing keeps the
    /// existing contents, so reserving room for the stroke preserves the fill.
    /// </summary>
    private void Reserve(int extraVertices, int extraIndices)
    {
        if (_vertices.Length < _vertexCount + extraVertices) Array.Resize(ref _vertices, _vertexCount + extraVertices);
        if (_indices.Length < _indexCount + extraIndices) Array.Resize(ref _indices, _indexCount + extraIndices);
    }

    public void Draw(RenderContext context)
    {
        // Returns before the batch is touched, so an empty shape costs no flush.
        if (_indexCount == 0) return;
        var device = context.Device;
        var camera = context.Camera;
        // Triangles cannot go through the sprite batch: flush it, draw the mesh, and carry on batching.
        context.Batch.End();
        try
        {
            _effect ??= new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
            var (min, size) = camera.ViewRect;
            _effect.World = Transform.WorldMatrix;
            _effect.View = Matrix.Identity;
            // Maps the camera's view rectangle in world units to the whole viewport; the world
            // matrix has already taken the vertices out of local space.
            _effect.Projection = Matrix.CreateOrthographicOffCenter(min.X, min.X + size.X, min.Y, min.Y + size.Y, -1f, 1f);
            device.BlendState = BlendState.AlphaBlend;
            device.RasterizerState = RasterizerState.CullNone;
            device.DepthStencilState = DepthStencilState.None;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            }
        }
        finally
        {
            // Runs even when drawing throws, so whatever is drawn next finds the batch begun, as
            // this method did.
            context.Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
        }
    }
}
