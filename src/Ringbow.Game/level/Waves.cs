namespace Ringbow.Game;

/// <summary>The enemy waves and chest set-up both level directors run.</summary>
internal static class Waves
{
    /// <summary>
    /// One wave: each spawn point, in order, gets a draw for every world side in <paramref name="lados"/>
    /// that is its own, and makes an enemy on one chance in two.
    /// </summary>
    public static void Launch(World w, SceneObject[] pontos, ReadOnlySpan<int> lados, bool online, float tempo)
    {
        foreach (var o in pontos)
        {
            var ponto = o.GetComponent<script_spawnInimigoTudo>();
            if (ponto is null) continue;
            foreach (int lado in lados)
            {
                if (ponto.lado != lado) continue;
                if (w.Random.Range(0, 1) == 0) ponto.SpawnInimigo(online, tempo);
            }
        }
    }

    /// <summary>One chest at every chest spawn point.</summary>
    public static void SpawnarBaus(World w, bool online)
    {
        foreach (var o in w.FindAllWithTag(Tags.SpawnBau))
            o.GetComponent<script_spawnBauTudo>()?.SpawnarBau(online);
    }

    /// <summary>The chest spawn points go once they have been used.</summary>
    public static void DestruirSpawnsBau(World w)
    {
        foreach (var o in w.FindAllWithTag(Tags.SpawnBau))
            o.GetComponent<script_spawnBauTudo>()?.Destruir();
    }
}
