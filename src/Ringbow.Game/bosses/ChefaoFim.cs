namespace Ringbow.Game;

/// <summary>What the bosses share: their health text and how a dead boss leaves.</summary>
public static class ChefaoFim
{
    public static void VidaTexto(UiText? txt, float atual, float max)
    {
        txt?.SetText($"{atual}/{max}");
    }

    /// <summary>The front of a boss's health bar, scaled along x by current over maximum health.</summary>
    public static void BarraAtt(SceneObject? barra, float escalaXIni, float atual, float max, float z)
    {
        if (barra is null) return;
        var s = barra.Transform.LocalScale;
        barra.Transform.LocalScale = new Vector3(escalaXIni * atual / max, s.Y, z);
    }

    /// <summary>Removes a dead boss: online its owner takes it off every client; offline it goes here and the player gets the blessing.</summary>
    public static void Remover(Component chefao, bool online, SceneObject? obj_player, Action<script_playerTudo> bencao)
    {
        if (online)
        {
            if (chefao.GetComponent<NetworkView>()?.IsMine ?? true) chefao.World.Network.Despawn(chefao.Object);
            return;
        }
        var player = obj_player?.GetComponent<script_playerTudo>();
        if (player is not null) bencao(player);
        chefao.World.Destroy(chefao.Object);
    }
}
