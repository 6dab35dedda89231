namespace Ringbow.Game;

// The progress the archer carries from level to level through the stored settings: blessings, slots and, offline, the clock.
public partial class script_playerTudo
{
    /// <summary>The most units of one item a stored slot replays: a larger stored count is taken as this.</summary>
    public const int StoredCountMax = 99;

    /// <summary>Reads the blessings and replays the stored slots, so their bonuses apply again.</summary>
    private void RestoreProgress()
    {
        // The stored progress is this phone's own: the other player's copy must not take it,
        // nor count the stored items a second time in the shared slots.
        if (!IsMine) return;
        var s = World.Settings;
        bencaoTrovao = s.GetInt(ProgressKeys.BencaoTrovao, 0) == 1;
        bencaoSol = s.GetInt(ProgressKeys.BencaoSol, 0) == 1;
        bencaoLua = s.GetInt(ProgressKeys.BencaoLua, 0) == 1;
        for (int k = 1; k <= ProgressKeys.Slots; k++) ReplaySlot(k);
    }

    // The count is read again before each replay.
    private void ReplaySlot(int k)
    {
        var s = World.Settings;
        for (int n = 0; n < Math.Min(s.GetInt(ProgressKeys.ItemQuant(k), 1), StoredCountMax); n++)
        {
            string nome = s.GetString(ProgressKeys.ItemNome(k), "");
            ItemVerificar(nome);
            ItemCaixaAtt(nome);
        }
    }

    /// <summary>Writes the blessings, the seven slots and, offline, the level clock.</summary>
    private void SaveProgress()
    {
        var s = World.Settings;
        s.SetInt(ProgressKeys.BencaoTrovao, bencaoTrovao ? 1 : 0);
        s.SetInt(ProgressKeys.BencaoSol, bencaoSol ? 1 : 0);
        s.SetInt(ProgressKeys.BencaoLua, bencaoLua ? 1 : 0);
        for (int k = 1; k <= ProgressKeys.Slots; k++)
        {
            var caixa = SlotAt(k);
            s.SetString(ProgressKeys.ItemNome(k), caixa?.itemContido ?? "");
            s.SetInt(ProgressKeys.ItemQuant(k), caixa?.itemQuant ?? 0);
        }
        var adm = World.Find(LevelKit.DirectorName)?.GetComponent<script_admGameOff>();
        if (adm is not null && adm.IsActiveAndEnabled) s.SetFloat(ProgressKeys.Tempo, adm.tempo);
    }
}
