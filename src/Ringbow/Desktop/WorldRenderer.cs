using System.Numerics;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Physics;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.Resources;

namespace Ringbow.Desktop;

/// <summary>
/// Draws the world through the main camera: the sky, then every sprite as a textured quad in its object's
/// plane, sorted by sorting order and then far to near, lit by the 2D lights; all from the sprite atlas in
/// one batch, so the pass is one draw call.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>
    /// Has to equal the length of lightSpheres and lightColors in the fragment shader, where it is
    /// written out as 16.
    /// </summary>
    public const int MaxLights = 16;
    /// <summary>
    /// The share of white mixed into a flashing sprite: a lit channel of 0.5 becomes 0.5 * 0.2 +
    /// 0.8 = 0.9.
    /// </summary>
    private const float FlashMix = 0.8f;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        flat out ivec2 fragLook;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            fragLook = vertexNormal.z > 0.0 ? ivec2(round(vertexNormal.xy / vertexNormal.z)) : ivec2(0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Ambient from the global light; each point light adds its colour, fading to nothing at its radius.
    // Each quad's look (QuadLook) comes in its normal: bit 1 of x unlit (labels), bit 2 flashing white;
    // y, when not 0, names the tiled picture its coordinates repeat, counted in whole tiles.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        flat in ivec2 fragLook;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightSpheres[16];
        uniform vec4 lightColors[16];
        uniform vec4 tiles[16];
        uniform float flash;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            if (fragLook.y > 0)
            {
                vec4 tile = tiles[fragLook.y - 1];
                uv = tile.xy + fract(uv) * tile.zw;
            }
            vec4 texel = texture(texture0, uv) * fragColor * colDiffuse;
            if (texel.a < 0.004) discard;
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                float d = distance(fragPosition, lightSpheres[i].xyz);
                float k = clamp(1.0 - d / max(lightSpheres[i].w, 0.001), 0.0, 1.0);
                light += lightColors[i].rgb * (k * k);
            }
            light = mix(light, vec3(1.0), float(fragLook.x & 1));
            vec3 rgb = mix(texel.rgb * light, vec3(1.0), float((fragLook.x >> 1) & 1) * flash);
            finalColor = vec4(rgb, texel.a);
        }
        """;

    private readonly SpriteTextures _textures;
    private readonly Shader _shader;
    private readonly bool _lit;
    private readonly int _locAmbient, _locLightCount, _locLightSpheres, _locLightColors, _locTiles;
    private readonly List<Item> _items = new();
    private readonly List<SpriteQuad> _quads = new();
    private readonly List<Collider> _colliders = new();
    private readonly Vector4[] _lightSpheres = new Vector4[MaxLights];
    private readonly Vector4[] _lightColors = new Vector4[MaxLights];
    private readonly AtlasRegion[] _tileFrames = new AtlasRegion[QuadLook.MaxTiles];
    private readonly Vector4[] _tileRects = new Vector4[QuadLook.MaxTiles];
    private int _tileCount;
    private readonly DrawOrder _order = new();
    private int _pointLights;
    private bool _haveGlobal;
    private Vector3 _ambient;
    private PoseBlend _poses = new();
    private ViewVolume _view;
    private float _inverseWidth, _inverseHeight;

    // A sprite (with its frame, and its tile slot when it is a strip) or a world text.
    private readonly record struct Item(Component Drawable, SpriteAsset? Sprite = null, AtlasRegion Frame = default, int Tile = QuadLook.NoTile);

    public WorldRenderer(SpriteTextures textures, ILog log)
    {
        _textures = textures;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locLightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _locLightSpheres = Raylib.GetShaderLocation(_shader, "lightSpheres");
        _locLightColors = Raylib.GetShaderLocation(_shader, "lightColors");
        _locTiles = Raylib.GetShaderLocation(_shader, "tiles");
        _lit = _locAmbient >= 0;
        int locFlash = Raylib.GetShaderLocation(_shader, "flash");
        if (locFlash >= 0) Raylib.SetShaderValue(_shader, locFlash, FlashMix, ShaderUniformDataType.Float);
        if (!_lit) log.Warning("the lighting shader did not load; the world is drawn unlit");
    }

    /// <summary>Sprites and quads of the last frame (the debug overlay shows them); quads wholly out of view are left out.</summary>
    public int SpriteCount { get; private set; }
    public int QuadCount { get; private set; }
    public int LightCount { get; private set; }

    /// <summary>Draws the world, each object and the camera where <paramref name="poses"/> blends them between the last two steps.</summary>
    public void Draw(World world, int pixelWidth, int pixelHeight, bool colliders, PoseBlend poses)
    {
        _poses = poses;
        SpriteCount = QuadCount = 0;
        var camera = world.MainCamera();
        if (camera is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        DrawSky(camera.Background, pixelWidth, pixelHeight);

        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        var (eye, turn) = poses.Camera(camera);
        _view = new ViewVolume(eye, turn, camera.FieldOfView, pixelWidth / (float)Math.Max(1, pixelHeight), camera.Near, camera.Far);
        Raylib.BeginMode3D(ToCamera3D(camera, eye, turn));
        // Sprites are ordered by hand, as flat cut-outs: no depth test, both faces (mirrored ones face away).
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        var atlas = _textures.Texture;
        _inverseWidth = 1f / atlas.Width;
        _inverseHeight = 1f / atlas.Height;
        Collect(world, camera);
        SetUniforms();
        // One texture and one shader for the whole pass: raylib's batch sends it as one draw call.
        Rlgl.SetTexture(atlas.Id);
        foreach (int i in _order.Sorted())
        {
            var item = _items[i];
            if (item.Drawable is SpriteRenderer sr) DrawSprite(world, sr, item);
            else if (item.Drawable is WorldText text) DrawWorldText(text);
        }
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        if (colliders) DrawColliders(world);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>raylib's camera for ours, standing at <paramref name="at"/> and turned by <paramref name="turn"/>.</summary>
    public static Camera3D ToCamera3D(Camera camera, Vector3 at, Quaternion turn)
    {
        // Directions are mirrored along with the position. With no rotation, forward (0, 0, 1)
        // becomes (0, 0, -1); it is added to the position because raylib wants a point to look at,
        // not a direction.
        var position = SpriteGeometry.ToGl(at);
        return new Camera3D
        {
            Position = position,
            Target = position + SpriteGeometry.ToGl(Vector3.Transform(Vector3.UnitZ, turn)),
            Up = SpriteGeometry.ToGl(Vector3.Transform(Vector3.UnitY, turn)),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    // The sky: the camera's background at the top, fading lighter towards the horizon, which fills the
    // rest (the clear paints it, so no quad covers that part).
    private static void DrawSky(Rgba background, int w, int h)
    {
        var top = background.Scaled(0.78f);
        var horizon = new Rgba(background.R * 1.2f + 0.06f, background.G * 1.2f + 0.06f, background.B * 1.15f + 0.06f);
        Raylib.ClearBackground(ToColor(horizon));
        Raylib.DrawRectangleGradientV(0, 0, w, h * 2 / 3, ToColor(top), ToColor(horizon));
    }

    // The first light of an object, if it is on: the first global one sets the ambient, point lights add glows.
    private void AddLight(SceneObject o, Light2D light)
    {
        if (!light.Enabled) return;
        var c = light.Color;
        if (light.Global)
        {
            if (_haveGlobal) return;
            _haveGlobal = true;
            _ambient = new Vector3(c.R, c.G, c.B) * light.Intensity;
        }
        else if (_pointLights < MaxLights)
        {
            _lightSpheres[_pointLights] = new Vector4(SpriteGeometry.ToGl(_poses.Position(o, o.Transform.Position)), light.Radius);
            _lightColors[_pointLights] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, 1);
            _pointLights++;
        }
    }

    private void SetUniforms()
    {
        LightCount = _pointLights + (_haveGlobal ? 1 : 0);
        if (!_lit) return;
        Raylib.SetShaderValue(_shader, _locAmbient, _ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightCount, _pointLights, ShaderUniformDataType.Int);
        if (_pointLights > 0)
        {
            Raylib.SetShaderValueV(_shader, _locLightSpheres, _lightSpheres, ShaderUniformDataType.Vec4, _pointLights);
            Raylib.SetShaderValueV(_shader, _locLightColors, _lightColors, ShaderUniformDataType.Vec4, _pointLights);
        }
        if (_tileCount > 0) Raylib.SetShaderValueV(_shader, _locTiles, _tileRects, ShaderUniformDataType.Vec4, _tileCount);
    }

    // In one walk over the objects: the lights, and the pass's sprites and texts, each sprite's frame picked
    // and each strip's tile given a slot.
    private void Collect(World world, Camera camera)
    {
        _items.Clear();
        _order.Clear();
        _tileCount = 0;
        _pointLights = 0;
        _haveGlobal = false;
        _ambient = Vector3.One;
        var eye = camera.Transform.Position;
        var objects = world.Objects;
        for (int k = 0; k < objects.Count; k++)
        {
            var o = objects[k];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            bool lit = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!lit && comps[i] is Light2D light)
                {
                    lit = true;
                    AddLight(o, light);
                }
                else if (comps[i] is SpriteRenderer sr && sr.Enabled && sr.Sprite.Length > 0)
                {
                    var sprite = _textures.Sprite(sr.Sprite);
                    if (sprite is null) continue;
                    var (animation, time) = PickAnimation(world, sprite, sr);
                    var frame = _textures.Frame(sprite, animation, DesktopMath.FrameIndex(time, animation.Fps, animation.Frames.Count));
                    int tile = sr.TiledSize.X > 0 && sr.TiledSize.Y > 0 ? TileSlot(frame) : QuadLook.NoTile;
                    _items.Add(new Item(sr, sprite, frame, tile));
                    _order.Add(sr.SortingOrder, Vector3.DistanceSquared(eye, o.Transform.Position));
                }
                else if (comps[i] is WorldText text && text.Enabled && text.Text.Length > 0)
                {
                    _items.Add(new Item(text));
                    _order.Add(text.SortingOrder, Vector3.DistanceSquared(eye, o.Transform.Position));
                }
            }
        }
    }

    // The shader's slot for a tiled picture (its place in the atlas, in texture coordinates); none when all are taken.
    private int TileSlot(AtlasRegion frame)
    {
        if (!_lit || _locTiles < 0) return QuadLook.NoTile;
        for (int i = 0; i < _tileCount; i++)
            if (_tileFrames[i] == frame) return i;
        if (_tileCount == QuadLook.MaxTiles) return QuadLook.NoTile;
        _tileFrames[_tileCount] = frame;
        _tileRects[_tileCount] = new Vector4(frame.X * _inverseWidth, frame.Y * _inverseHeight, frame.Width * _inverseWidth, frame.Height * _inverseHeight);
        return _tileCount++;
    }

    private void DrawSprite(World world, SpriteRenderer sr, Item item)
    {
        var sprite = item.Sprite!;
        var frame = item.Frame;
        _quads.Clear();
        if (item.Tile != QuadLook.NoTile)
        {
            if (SpriteGeometry.Strip(sr.TiledSize, sprite.WorldWidth, sprite.WorldHeight) is { } strip) _quads.Add(strip);
        }
        else if (sr.TiledSize.X > 0 && sr.TiledSize.Y > 0) SpriteGeometry.Tiled(sr.TiledSize, sprite.WorldWidth, sprite.WorldHeight, _quads);
        else _quads.Add(SpriteGeometry.Single(sprite));
        if (_quads.Count == 0) return;

        var m = SpriteGeometry.WorldMatrix(sr.Transform);
        m.Translation = _poses.Position(sr.Object, m.Translation);
        var tint = ToColor(sr.Color);
        var look = new QuadLook(false, sr.FlashUntil > world.Time, item.Tile).Normal;
        Rlgl.CheckRenderBatchLimit(4 * _quads.Count);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(look.X, look.Y, look.Z);
        int drawn = 0;
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            bool drew = item.Tile != QuadLook.NoTile
                ? Quad(m, q.Min, q.Max, q.UvMin.X, q.UvMin.Y, q.UvMax.X, q.UvMax.Y)
                : Quad(m, q.Min, q.Max,
                    (frame.X + q.UvMin.X * frame.Width) * _inverseWidth, (frame.Y + q.UvMin.Y * frame.Height) * _inverseHeight,
                    (frame.X + q.UvMax.X * frame.Width) * _inverseWidth, (frame.Y + q.UvMax.Y * frame.Height) * _inverseHeight);
            if (drew) drawn++;
        }
        Rlgl.End();
        SpriteCount++;
        QuadCount += drawn;
    }

    /// <summary>
    /// A line of raylib's font standing in its object's plane, centred on it, <see cref="WorldText.Height"/>
    /// units high whatever the object's scale (so a mirrored parent does not mirror the text), and unlit, so
    /// labels stay readable at night.
    /// </summary>
    private unsafe void DrawWorldText(WorldText text)
    {
        var font = _textures.Font;
        if (font.Texture.Id != _textures.Texture.Id || text.Height <= 0) return;
        float k = text.Height / font.BaseSize;
        const int spacing = 1;
        float width = 0;
        foreach (char c in text.Text)
        {
            int g = Raylib.GetGlyphIndex(font, c);
            width += (font.Glyphs[g].AdvanceX == 0 ? font.Recs[g].Width : font.Glyphs[g].AdvanceX) + spacing;
        }
        width -= spacing;

        var t = text.Transform;
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(_poses.Position(text.Object, t.Position));
        var tint = ToColor(text.Color);
        Rlgl.CheckRenderBatchLimit(4 * text.Text.Length);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var look = new QuadLook(true, false).Normal;
        Rlgl.Normal3f(look.X, look.Y, look.Z);
        float pen = -width / 2;
        foreach (char c in text.Text)
        {
            int g = Raylib.GetGlyphIndex(font, c);
            var rec = font.Recs[g];
            var glyph = font.Glyphs[g];
            if (c != ' ')
            {
                float x0 = (pen + glyph.OffsetX) * k, x1 = x0 + rec.Width * k;
                float y1 = (font.BaseSize / 2f - glyph.OffsetY) * k, y0 = y1 - rec.Height * k;
                Quad(m, new Vector2(x0, y0), new Vector2(x1, y1),
                    rec.X * _inverseWidth, rec.Y * _inverseHeight, (rec.X + rec.Width) * _inverseWidth, (rec.Y + rec.Height) * _inverseHeight);
            }
            pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + spacing;
        }
        Rlgl.End();
    }

    // A rectangle of the local plane through m, its top-left corner at (u0, v0) of the texture; false when it
    // lies wholly out of view and is left out.
    private bool Quad(in Matrix4x4 m, Vector2 min, Vector2 max, float u0, float v0, float u1, float v1)
    {
        var topLeft = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
        var bottomLeft = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        var bottomRight = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
        var topRight = Vector3.Transform(new Vector3(max.X, max.Y, 0), m);
        if (_view.Outside(topLeft, bottomLeft, bottomRight, topRight)) return false;
        Corner(topLeft, u0, v0);
        Corner(bottomLeft, u0, v1);
        Corner(bottomRight, u1, v1);
        Corner(topRight, u1, v0);
        return true;
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        var p = SpriteGeometry.ToGl(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The animator's animation, else the renderer's, else the sprite's first; with the time it has played.</summary>
    private static (SpriteAnimation, double) PickAnimation(World world, SpriteAsset sprite, SpriteRenderer sr)
    {
        var animator = sr.Object.GetComponent<SpriteAnimator>();
        // A name the sprite does not have falls through to the next choice, so a wrong name still
        // draws something.
        if (animator is not null && sprite.Animations.TryGetValue(animator.CurrentAnimation, out var a))
            return (a, animator.AnimationTime);
        // Without the animator's clock the world's time is used, so sprites sharing an animation
        // play it in step.
        if (sr.Animation.Length > 0 && sprite.Animations.TryGetValue(sr.Animation, out var b))
            return (b, world.Time);
        return (sprite.DefaultAnimation, world.Time);
    }

    /// <summary>
    /// Draws the enabled colliders of active objects as wires, in one colour for solid ones and
    /// another for triggers. Box corners and centres go through the object's matrix, but radii are
    /// plain numbers and have to be scaled separately.
    /// </summary>
    private void DrawColliders(World world)
    {
        var solid = new Color(90, 255, 120, 255);
        var trigger = new Color(255, 200, 60, 255);
        var objects = world.Objects;
        for (int k = 0; k < objects.Count; k++)
        {
            var o = objects[k];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            _colliders.Clear();
            o.GetComponents(_colliders);
            if (_colliders.Count == 0) continue;
            var m = SpriteGeometry.WorldMatrix(o.Transform);
            var scale = o.Transform.LossyScale;
            foreach (var c in _colliders)
            {
                if (!c.Enabled) continue;
                var color = c.IsTrigger ? trigger : solid;
                switch (c)
                {
                    case BoxCollider box: WireBox(m, c.Center, box.Size, color); break;
                    // A mesh collider is shown only as the box of its Size, not as its triangles.
                    case MeshCollider mesh: WireBox(m, c.Center, mesh.Size, color); break;
                    case SphereCollider sphere:
                    {
                        // A sphere stays round under uneven scale by taking the largest axis:
                        // radius 0.5 under scale (2, 1, -3) becomes 1.5. The absolute values keep
                        // mirrored objects from giving a negative radius.
                        float r = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                        Raylib.DrawSphereWires(SpriteGeometry.ToGl(Vector3.Transform(c.Center, m)), r, 6, 10, color);
                        break;
                    }
                    case CapsuleCollider capsule:
                    {
                        float r = capsule.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                        // Distance from the centre to each cap's centre, before scaling: height 2
                        // and radius 0.5 give 0.5. A capsule shorter than its diameter gives 0,
                        // which leaves a sphere. The capsule stands along local Y, so only X and Z
                        // scale its radius.
                        float half = MathF.Max(0, capsule.Height / 2 - capsule.Radius);
                        var a = SpriteGeometry.ToGl(Vector3.Transform(c.Center - Vector3.UnitY * half, m));
                        var b = SpriteGeometry.ToGl(Vector3.Transform(c.Center + Vector3.UnitY * half, m));
                        Raylib.DrawCapsuleWires(a, b, r, 10, 4, color);
                        break;
                    }
                }
            }
        }
    }

    private static void WireBox(in Matrix4x4 m, Vector3 centre, Vector3 size, Color color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        var h = size / 2;
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose the side on each axis, 1 for X, 2 for Y and 4 for Z: corner 5
            // is +X, -Y, +Z.
            var local = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            p[i] = SpriteGeometry.ToGl(Vector3.Transform(local, m));
        }
        // An edge joins two corners that differ in one bit. Starting only from the corner where
        // that bit is clear draws each of the 12 edges once.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Raylib.DrawLine3D(p[i], p[i | bit], color);
    }

    public static Color ToColor(Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Clamped after rounding, so overbright or negative channels saturate and do not wrap in the
    /// byte cast: 1.2 gives 306 and becomes 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Frees only the shader; the textures belong to the SpriteTextures passed in. The graphics
    /// context must still exist.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_shader);
}
