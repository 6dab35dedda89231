namespace Ringbow.Game;

/// <summary>Dresses a level ring: clouds, stars at night, torches, ground edge caps, plants and rocks behind the legs, the jaguar cage.</summary>
public static class Scenery
{
    // Beyond the opposite leg, so the other legs see them from far off, yet near enough that
    // the wrap at the ends of the band happens out of view.
    private const float NuvemFundo = 50f;
    private const int NuvensPorLado = 3;
    private const float EstrelasFundo = 45f;
    private const float TochaFundo = 0.7f;
    private const float TochaRecuo = 2.5f;
    private const float TochaCompMin = 10f;
    private const float PlantaFundoMin = 1.6f;
    private const float PlantaFundoMax = 3f;

    /// <summary>
    /// Edge caps, torches and the cage go in with the level; the parts drawn at random (clouds, stars,
    /// plants) on its first frame, once the level's own start hooks have made their draws.
    /// </summary>
    public static void Place(World w, string scene)
    {
        var chaos = Chaos(w);
        foreach (var chao in chaos)
        {
            if (!Terra(chao)) continue;
            Bordas(w, chao, chaos);
            Tochas(w, chao);
        }
        if (scene == scene_gameOff_01.Name) Onca(w, 1, -17f);
        var o = w.CreateObject("prefab_obj_cenario");
        o.AddComponent<script_cenarioTudo>().cena = scene;
    }

    /// <summary>The random parts, all going live together.</summary>
    public static void Dress(World w, string scene) => w.Build(() =>
    {
        bool noite = scene == scene_gameOff_02.Name;
        bool estrelas = noite || scene == scene_gameOff_03.Name;
        foreach (var chao in Chaos(w))
            if (Terra(chao)) Plantas(w, chao);
        for (int lado = 1; lado <= 4; lado++)
        {
            Nuvens(w, lado, noite);
            if (estrelas) Estrelas(w, lado, noite);
        }
        return 0;
    });

    private static List<SceneObject> Chaos(World w)
    {
        var list = new List<SceneObject>();
        foreach (var o in w.Objects)
            if (o.Tag == "Chao" && o.GetComponent<BoxCollider>() is not null) list.Add(o);
        return list;
    }

    // Earth strips, not the thin floating platforms.
    private static bool Terra(SceneObject chao) => chao.GetComponent<SpriteRenderer>()?.Sprite == "Sprites/spr_chao";

    private static float Comprimento(SceneObject chao) => chao.GetComponent<BoxCollider>()!.Size.X;
    private static float Topo(SceneObject chao) => chao.Transform.Position.Y + chao.GetComponent<BoxCollider>()!.Size.Y / 2;

    /// <summary>A point of a strip: along it from its middle, above its top, into the ring from its middle line.</summary>
    private static Vector3 Ponto(SceneObject chao, float ao, float altura, float fundo)
    {
        var t = chao.Transform;
        return new Vector3(t.Position.X, Topo(chao) + altura, t.Position.Z) + t.Right * ao + t.Forward * fundo;
    }

    private static SceneObject Colocar(World w, ObjectTemplate template, Vector3 p, Quaternion rot)
    {
        var o = template.Build(w);
        o.Transform.Position = p;
        o.Transform.Rotation = rot;
        return o;
    }

    // Caps on the ends that stand free; an end against another strip (a corner, a step up) gets none.
    private static void Bordas(World w, SceneObject chao, List<SceneObject> chaos)
    {
        var s = chao.AddComponent<script_chaoTudo>();
        float meio = Comprimento(chao) / 2;
        if (Livre(chao, -meio, -1f, chaos)) s.esq = Borda(w, chao, 1f);
        if (Livre(chao, meio, 1f, chaos)) s.dir = Borda(w, chao, -1f);
    }

    private static SceneObject Borda(World w, SceneObject chao, float espelho)
    {
        // Placed in the middle; the strip's wake hook moves it to its end.
        var o = Colocar(w, SceneryTemplates.GroundEdge, Ponto(chao, 0f, -1f, 0f), chao.Transform.Rotation);
        o.Transform.LocalScale = new Vector3(espelho, 1f, 1f);
        return o;
    }

    private static bool Livre(SceneObject chao, float ponta, float fora, List<SceneObject> chaos)
    {
        Vector3 dentro = Ponto(chao, ponta - fora * 0.25f, -0.5f, 0f);
        Vector3 alem = Ponto(chao, ponta + fora * 0.25f, -0.5f, 0f);
        foreach (var outro in chaos)
            if (outro != chao && (Contem(outro, dentro) || Contem(outro, alem))) return false;
        return true;
    }

    private static bool Contem(SceneObject chao, Vector3 p)
    {
        var t = chao.Transform;
        Vector3 d = p - t.Position;
        Vector3 tam = chao.GetComponent<BoxCollider>()!.Size;
        return MathF.Abs(Vector3.Dot(d, t.Right)) <= tam.X / 2
            && MathF.Abs(d.Y) <= tam.Y / 2
            && MathF.Abs(Vector3.Dot(d, t.Forward)) <= tam.Z / 2;
    }

    // Two torches on each long strip, a little behind the walkers, dropped onto it.
    private static void Tochas(World w, SceneObject chao)
    {
        float comp = Comprimento(chao);
        if (comp < TochaCompMin) return;
        float ao = comp / 2 - TochaRecuo;
        Colocar(w, SceneryTemplates.Torch, Ponto(chao, -ao, 0.3f, TochaFundo), chao.Transform.Rotation);
        Colocar(w, SceneryTemplates.Torch, Ponto(chao, ao, 0.3f, TochaFundo), chao.Transform.Rotation);
    }

    // Trees, bushes and rocks standing behind strips at ground level, clear of the crossing legs at the corners.
    private static void Plantas(World w, SceneObject chao)
    {
        if (MathF.Abs(Topo(chao)) > 0.05f) return;
        float meio = Comprimento(chao) / 2 - 1.5f;
        for (float ao = -meio + w.Decor.Range(0f, 2f); ao <= meio; ao += w.Decor.Range(4f, 7f))
            Planta(w, chao, ao, MathF.Abs(ao) <= meio - 2f);
    }

    // Every spot makes the same three draws, planted or not.
    private static void Planta(World w, SceneObject chao, float ao, bool plantar)
    {
        int tipo = w.Decor.Range(0, 9);
        var template = tipo < 3 ? SceneryTemplates.Tree : tipo < 7 ? SceneryTemplates.Bush : SceneryTemplates.Rock;
        var p = Ponto(chao, ao, -0.15f, w.Decor.Range(PlantaFundoMin, PlantaFundoMax));
        bool espelho = w.Decor.Range(0, 1) == 1;
        if (!plantar) return;
        var o = Colocar(w, template, p, chao.Transform.Rotation);
        if (espelho) o.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
    }

    private static Quaternion Face(int lado) => MathX.AngleAxis(script_cameraTudo.Guinada(lado), Vector3.UnitY);

    private static Vector3 Fundo(int lado) => Vector3.Transform(Vector3.UnitZ, Face(lado));

    // The middle of a leg: x 0 on the front and back legs, z 20 on the side legs.
    private static float Meio(int lado) => lado is 1 or 3 ? 0f : 20f;

    private static void Nuvens(World w, int lado, bool noite)
    {
        for (int i = 0; i < NuvensPorLado; i++)
        {
            float ao = Meio(lado) + w.Decor.Range(-45f, 45f);
            var p = LevelKit.OnLeg(lado, ao, w.Decor.Range(12f, 24f)) + Fundo(lado) * (NuvemFundo + w.Decor.Range(-4f, 4f));
            var o = Colocar(w, SceneryTemplates.Cloud, p, Face(lado));
            if (noite) Escurecer(o);
        }
    }

    private static void Escurecer(SceneObject nuvem)
    {
        foreach (var look in nuvem.GetComponent<script_nuvemTudo>()!.sprites)
            look.GetComponent<SpriteRenderer>()!.Color = Rgba.FromBytes(90, 95, 140);
    }

    private static void Estrelas(World w, int lado, bool noite)
    {
        var p = LevelKit.OnLeg(lado, Meio(lado), 0f) + Fundo(lado) * EstrelasFundo;
        var o = Colocar(w, SceneryTemplates.StarField, p, Face(lado));
        if (noite) SceneryTemplates.Moon(w, o);
        else Esmaecer(o);
    }

    // By day the stars are faint.
    private static void Esmaecer(SceneObject estrelas)
    {
        foreach (var t in estrelas.Transform.Children)
            t.Object.GetComponent<SpriteRenderer>()!.Color = new Rgba(1f, 1f, 1f, 0.45f);
    }

    private static void Onca(World w, int lado, float ao)
    {
        var p = LevelKit.OnLeg(lado, ao, 0f) + Fundo(lado) * 0.55f;
        Colocar(w, SceneryTemplates.JaguarCage, p, Face(lado));
    }
}
