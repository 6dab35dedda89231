/*
 * Builds the scenery objects of the levels. Each template pairs an object name with a builder that
 * takes the World and returns the root of a new object. A builder creates the root, adds its
 * colliders and script, hangs sprites or lights under it, and hands the script the children it
 * works on. Moon stands outside the templates because it needs an existing star field as its
 * parent. Sorting orders layer the sky from back to front: stars at -55, moon at -52, clouds at
 * -45.
 */
namespace Ringbow.Game;

/// <summary>Scenery templates: clouds, star fields, torches, ground edge caps, plants and rocks, the jaguar cage.</summary>
public static class SceneryTemplates
{
    /// <summary>
    /// These initializers only store the builders; nothing is built until a World is passed in.
    /// That is why a builder may read FlameColour or Shade, which are declared further down.
    /// </summary>
    public static readonly ObjectTemplate Cloud = new("prefab_obj_nuvem", BuildCloud);
    public static readonly ObjectTemplate StarField = new("prefab_obj_estrelas", BuildStarField);
    public static readonly ObjectTemplate Torch = new("prefab_obj_tocha", BuildTorch);
    public static readonly ObjectTemplate GroundEdge = new("prefab_obj_chaoBorda", BuildGroundEdge);
    /// <summary>
    /// The name is given twice because Plant creates the root itself and must give it the
    /// template's name. Trees pass offset -2, bushes and rocks -1.
    /// </summary>
    public static readonly ObjectTemplate Tree = new("prefab_obj_arvore", w => Plant(w, "prefab_obj_arvore", "Sprites/spr_arvore", -2));
    public static readonly ObjectTemplate Bush = new("prefab_obj_arbusto", w => Plant(w, "prefab_obj_arbusto", "Sprites/spr_arbusto", -1));
    public static readonly ObjectTemplate Rock = new("prefab_obj_pedra", w => Plant(w, "prefab_obj_pedra", "Sprites/spr_pedra", -1));
    public static readonly ObjectTemplate JaguarCage = new("prefab_obj_onca", BuildJaguarCage);

    public static readonly Rgba FlameColour = Rgba.FromBytes(255, 170, 70);
    /// <summary>Background plants and rocks sit a little in the shade, so the walkers stand out.</summary>
    public static readonly Rgba Shade = Rgba.FromBytes(190, 200, 185);

    public const int CloudOrder = -45;
    public const int StarOrder = -55;
    public const int MoonOrder = -52;
    private const int StarCount = 40;

    private static SceneObject BuildCloud(World w)
    {
        var o = w.CreateObject("prefab_obj_nuvem");
        var s = o.AddComponent<script_nuvemTudo>();
        // Three looks of the one cloud, drawn large for the distance: as drawn, mirrored, long and flat.
        s.sprites.Add(CloudLook(w, o, new Vector3(2.5f, 2.5f, 1f)));
        s.sprites.Add(CloudLook(w, o, new Vector3(-2.5f, 2.5f, 1f)));
        s.sprites.Add(CloudLook(w, o, new Vector3(3.5f, 1.75f, 1f)));
        return o;
    }

    /// <summary>
    /// The scale goes on the child, so the cloud's root keeps its own scale. Against the first
    /// look, the flat one is 1.4 times as wide (3.5 / 2.5) and 0.7 times as high (1.75 / 2.5).
    /// </summary>
    private static SceneObject CloudLook(World w, SceneObject parent, Vector3 escala)
    {
        var o = Templates.Sprite(w, parent, "spr_nuvem", "Sprites/spr_nuvem", CloudOrder).Object;
        o.Transform.LocalScale = escala;
        return o;
    }

    // Stars scattered over a wide band high behind the ring, seen from the leg in front of it.
    private static SceneObject BuildStarField(World w)
    {
        var o = w.CreateObject("prefab_obj_estrelas");
        o.AddComponent<script_estrelasControladorTudo>();
        for (int i = 0; i < StarCount; i++) Star(w, o);
        return o;
    }

    private static void Star(World w, SceneObject parent)
    {
        var o = Templates.Sprite(w, parent, "spr_estrela", "Sprites/spr_estrela", StarOrder, "default").Object;
        // Positions are local to the star field, so moving its root carries the whole band along.
        o.Transform.LocalPosition = new Vector3(w.Decor.Range(-70f, 70f), w.Decor.Range(6f, 34f), 0f);
        // One draw serves both axes, so a star grows in proportion; separate draws would stretch
        // it.
        float s = w.Decor.Range(2f, 3.5f);
        o.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>A moon in a star field.</summary>
    public static SceneObject Moon(World w, SceneObject estrelas)
    {
        var o = Templates.Sprite(w, estrelas, "spr_lua", "Sprites/spr_lua", MoonOrder).Object;
        // This spot lies inside the band the stars are scattered over (x from -70 to 70, y from 6
        // to 34), so stars can fall behind the moon.
        o.Transform.LocalPosition = new Vector3(-22f, 26f, 0f);
        o.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        return o;
    }

    private static SceneObject BuildTorch(World w)
    {
        var o = w.CreateObject("prefab_obj_tocha");
        Templates.Body(o, 0.5f);
        // A box 1 high centred at 0.5 spans 0 to 1, which puts the torch's origin at its foot.
        Templates.Box(o, new Vector3(0.3f, 1f, 0.3f), new Vector3(0f, 0.5f, 0f));
        var s = o.AddComponent<script_tochaTudo>();
        s.spr_tocha = Flame(w, o);
        s.luz = TorchLight(w, o);
        return o;
    }

    private static SceneObject Flame(World w, SceneObject parent)
        => Templates.Sprite(w, parent, "spr_tocha", "Sprites/spr_tocha", 3, "default").Object;

    private static SceneObject TorchLight(World w, SceneObject parent) => LevelKit.PointLight(w, parent, 0.9f, FlameColour, 3f, 2.5f);

    /// <summary>
    /// With no parent, the sprite's own object is the root, so it carries the template's name and
    /// there is no wrapper.
    /// </summary>
    private static SceneObject BuildGroundEdge(World w)
        => Templates.Sprite(w, null, "prefab_obj_chaoBorda", "Sprites/spr_chaoBorda", 1).Object;

    private static SceneObject Plant(World w, string name, string sprite, int offset)
    {
        var o = w.CreateObject(name);
        // The renderer sits on the root itself and gets no sorting order here; it goes to
        // script_objetoProfundidade together with the offset.
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = Shade;
        var s = o.AddComponent<script_objetoProfundidade>();
        s.renderer.Add(sr);
        s.offset = offset;
        return o;
    }

    // Solid while caged; the jaguar shows through the bars.
    private static SceneObject BuildJaguarCage(World w)
    {
        var o = w.CreateObject("prefab_obj_onca");
        o.Tag = Tags.Onca;
        // The box is 1.5 high and centred at 0.75, so the cage stands on its origin.
        Templates.Box(o, new Vector3(1.5f, 1.5f, 0.4f), new Vector3(0f, 0.75f, 0f));
        Jaguar(w, o);
        // Only the cage sprite is handed to the script. The jaguar is a separate child, so the
        // cage can change without touching it.
        o.AddComponent<script_oncaTudo>().spr_armadilha = Cage(w, o);
        return o;
    }

    private static void Jaguar(World w, SceneObject parent)
        => Templates.Sprite(w, parent, "spr_onca", "Sprites/spr_onca", 4, "idle");

    /// <summary>
    /// Order 5 is one above the jaguar's 4, which keeps the bars in front of it.
    /// </summary>
    private static SceneObject Cage(World w, SceneObject parent)
        => Templates.Sprite(w, parent, "spr_armadilha", "Sprites/spr_gaiola", 5).Object;
}
