namespace Ringbow.Game;

/// <summary>Dresses a level ring: clouds, stars at night, torches, ground edge caps, plants and rocks behind the legs, the jaguar cage.</summary>
public static class Scenery
{
    // Beyond the opposite leg, so the other legs see them from far off, yet near enough that
    // the wrap at the ends of the band happens out of view.
    private const float CloudDepth = 50f;
    private const int CloudsPerLeg = 3;
    private const float StarDepth = 45f;
    private const float TorchDepth = 0.7f;
    private const float TorchInset = 2.5f;
    private const float TorchStripMin = 10f;
    private const float PlantDepthMin = 1.6f;
    private const float PlantDepthMax = 3f;

    /// <summary>
    /// Edge caps, torches and the cage go in with the level; the parts drawn at random (clouds, stars,
    /// plants) on its first frame, once the level's own start hooks have made their draws.
    /// </summary>
    public static void Place(World w, string scene)
    {
        var strips = Strips(w);
        foreach (var strip in strips)
        {
            if (!IsEarth(strip)) continue;
            Edges(w, strip, strips);
            Torches(w, strip);
        }
        if (scene == scene_gameOff_01.Name) JaguarCage(w, Leg.Front, -17f);
        var o = w.CreateObject("prefab_obj_cenario");
        o.AddComponent<script_cenarioTudo>().cena = scene;
    }

    /// <summary>The random parts, all going live together.</summary>
    public static void Dress(World w, string scene) => w.Build(() =>
    {
        bool night = scene == scene_gameOff_02.Name;
        bool stars = night || scene is scene_gameOff_03.Name or scene_gameOn_03.Name;
        foreach (var strip in Strips(w))
            if (IsEarth(strip)) Plants(w, strip);
        foreach (var leg in new[] { Leg.Front, Leg.Right, Leg.Back, Leg.Left })
        {
            Clouds(w, leg, night);
            if (stars) StarField(w, leg, night);
        }
        return 0;
    });

    // The ground strips of the level.
    private static List<SceneObject> Strips(World w)
    {
        var list = new List<SceneObject>();
        foreach (var o in w.Objects)
            if (o.Tag == Tags.Chao && o.GetComponent<BoxCollider>() is not null) list.Add(o);
        return list;
    }

    // Earth strips, not the thin floating platforms.
    private static bool IsEarth(SceneObject strip) => strip.GetComponent<SpriteRenderer>()?.Sprite == "Sprites/spr_chao";

    private static Vector3 Size(SceneObject strip) => strip.Require<BoxCollider>().Size;
    private static float Length(SceneObject strip) => Size(strip).X;
    private static float Top(SceneObject strip) => strip.Transform.Position.Y + Size(strip).Y / 2;

    /// <summary>A point of a strip: along it from its middle, above its top, into the ring from its middle line.</summary>
    private static Vector3 PointOf(SceneObject strip, float along, float above, float depth)
    {
        var t = strip.Transform;
        return new Vector3(t.Position.X, Top(strip) + above, t.Position.Z) + t.Right * along + t.Forward * depth;
    }

    private static SceneObject Put(World w, ObjectTemplate template, Vector3 p, Quaternion rot)
    {
        var o = template.Build(w);
        o.Transform.Position = p;
        o.Transform.Rotation = rot;
        return o;
    }

    // Caps on the ends that stand free; an end against another strip (a corner, a step up) gets none.
    private static void Edges(World w, SceneObject strip, List<SceneObject> strips)
    {
        var s = strip.AddComponent<script_chaoTudo>();
        float half = Length(strip) / 2;
        if (IsFree(strip, -half, -1f, strips)) s.esq = Edge(w, strip, 1f);
        if (IsFree(strip, half, 1f, strips)) s.dir = Edge(w, strip, -1f);
    }

    private static SceneObject Edge(World w, SceneObject strip, float mirror)
    {
        // Placed in the middle; the strip's wake hook moves it to its end.
        var o = Put(w, SceneryTemplates.GroundEdge, PointOf(strip, 0f, -1f, 0f), strip.Transform.Rotation);
        o.Transform.LocalScale = new Vector3(mirror, 1f, 1f);
        return o;
    }

    private static bool IsFree(SceneObject strip, float end, float outward, List<SceneObject> strips)
    {
        Vector3 inside = PointOf(strip, end - outward * 0.25f, -0.5f, 0f);
        Vector3 beyond = PointOf(strip, end + outward * 0.25f, -0.5f, 0f);
        foreach (var other in strips)
            if (other != strip && (Holds(other, inside) || Holds(other, beyond))) return false;
        return true;
    }

    private static bool Holds(SceneObject strip, Vector3 p)
    {
        var t = strip.Transform;
        Vector3 d = p - t.Position;
        Vector3 size = Size(strip);
        return MathF.Abs(Vector3.Dot(d, t.Right)) <= size.X / 2
            && MathF.Abs(d.Y) <= size.Y / 2
            && MathF.Abs(Vector3.Dot(d, t.Forward)) <= size.Z / 2;
    }

    // Two torches on each long strip, a little behind the walkers, dropped onto it.
    private static void Torches(World w, SceneObject strip)
    {
        float length = Length(strip);
        if (length < TorchStripMin) return;
        float along = length / 2 - TorchInset;
        Put(w, SceneryTemplates.Torch, PointOf(strip, -along, 0.3f, TorchDepth), strip.Transform.Rotation);
        Put(w, SceneryTemplates.Torch, PointOf(strip, along, 0.3f, TorchDepth), strip.Transform.Rotation);
    }

    // Trees, bushes and rocks standing behind strips at ground level, clear of the crossing legs at the corners.
    private static void Plants(World w, SceneObject strip)
    {
        if (MathF.Abs(Top(strip)) > 0.05f) return;
        float half = Length(strip) / 2 - 1.5f;
        for (float along = -half + w.Decor.Range(0f, 2f); along <= half; along += w.Decor.Range(4f, 7f))
            Plant(w, strip, along, MathF.Abs(along) <= half - 2f);
    }

    // Every spot makes the same three draws, planted or not.
    private static void Plant(World w, SceneObject strip, float along, bool planted)
    {
        int kind = w.Decor.Range(0, 9);
        var template = kind < 3 ? SceneryTemplates.Tree : kind < 7 ? SceneryTemplates.Bush : SceneryTemplates.Rock;
        var p = PointOf(strip, along, -0.15f, w.Decor.Range(PlantDepthMin, PlantDepthMax));
        bool mirrored = w.Decor.Range(0, 1) == 1;
        if (!planted) return;
        var o = Put(w, template, p, strip.Transform.Rotation);
        if (mirrored) o.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
    }

    private static void Clouds(World w, Leg leg, bool night)
    {
        for (int i = 0; i < CloudsPerLeg; i++)
        {
            float along = leg.Middle + w.Decor.Range(-45f, 45f);
            var p = leg.Point(along, w.Decor.Range(12f, 24f)) + leg.Inward * (CloudDepth + w.Decor.Range(-4f, 4f));
            var o = Put(w, SceneryTemplates.Cloud, p, leg.Rotation);
            if (night) Darken(o);
        }
    }

    private static void Darken(SceneObject cloud)
    {
        foreach (var look in cloud.Require<script_nuvemTudo>().sprites)
            look.Require<SpriteRenderer>().Color = Rgba.FromBytes(90, 95, 140);
    }

    private static void StarField(World w, Leg leg, bool night)
    {
        var p = leg.Point(leg.Middle, 0f) + leg.Inward * StarDepth;
        var o = Put(w, SceneryTemplates.StarField, p, leg.Rotation);
        if (night) SceneryTemplates.Moon(w, o);
        else Fade(o);
    }

    // By day the stars are faint.
    private static void Fade(SceneObject field)
    {
        foreach (var t in field.Transform.Children)
            t.Object.Require<SpriteRenderer>().Color = new Rgba(1f, 1f, 1f, 0.45f);
    }

    private static void JaguarCage(World w, Leg leg, float along)
    {
        var p = leg.Point(along, 0f) + leg.Inward * 0.55f;
        Put(w, SceneryTemplates.JaguarCage, p, leg.Rotation);
    }
}
