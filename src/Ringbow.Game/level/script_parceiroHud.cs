using Ringbow.Net.Client;

namespace Ringbow.Game;

/// <summary>
/// The online level's word on the partner: while the room holds one player, a line that says the
/// game waits for a second one (with the room's name, to read out to a friend) or, once a partner
/// has left, that whoever joins the room starts the waves again; a banner for three seconds when a
/// partner joins, leaves or its run ends; the partner's panel (its health as its own HUD shows it,
/// and its coins); and an arrow at the screen's edge pointing the shorter way round the ring to the
/// partner's archer when it stands on another leg or off the screen.
/// </summary>
public class script_parceiroHud : Component
{
    internal script_admGameOn adm = null!;
    internal UiText txt_espera = null!;
    internal UiText txt_avisoParceiro = null!;
    internal SceneObject hud_parceiro = null!;
    internal SceneObject img_parceiroBarraFrente = null!;
    internal UiText txt_parceiroVida = null!;
    internal UiText txt_parceiroDinheiro = null!;
    internal SceneObject img_parceiroSeta = null!;

    /// <summary>How long a banner stays.</summary>
    public const double BannerSeconds = 3;

    private RoomClient? _client;
    private double _bannerUntil = double.NegativeInfinity;
    private bool _partnerLeft;
    private int _screenVersion = -1;
    private script_playerTudo? _partner;
    private RunEnd _partnerEnd;
    private readonly HashSet<int> _endsTold = new();

    protected override void OnStart()
    {
        _client = adm.online?.Client;
        if (_client is not null) _client.Events += OnRoomEvent;
        img_parceiroSeta.SetActive(false);
        hud_parceiro.SetActive(false);
        Place();
    }

    protected override void OnDestroyed()
    {
        if (_client is not null) _client.Events -= OnRoomEvent;
    }

    private void OnRoomEvent(RoomEvent e)
    {
        switch (e)
        {
            case PlayerJoinedEvent j when j.Actor != World.Network.LocalPlayerId:
                Banner("Your partner joined the room");
                break;
            case PlayerLeftEvent l when l.Actor != World.Network.LocalPlayerId:
                _partnerLeft = true;
                // A partner whose run ended was already told of; its computer leaves the room as it goes.
                if (!_endsTold.Remove(l.Actor)) Banner("Your partner left the room");
                break;
        }
    }

    /// <summary>Shows <paramref name="text"/> as the banner for <see cref="BannerSeconds"/>.</summary>
    public void Banner(string text)
    {
        txt_avisoParceiro.Text = text;
        _bannerUntil = World.Time + BannerSeconds;
    }

    protected override void OnFrame()
    {
        if (_screenVersion != World.Screen.Version) Place();
        if (txt_avisoParceiro.Text.Length > 0 && World.Time >= _bannerUntil) txt_avisoParceiro.Text = "";
        ShowWaiting();
        FindPartner();
        WatchPartnersEnd();
        ShowPanel();
        ShowArrow();
    }

    // The line while the room holds one player: waiting for a second, or, after a partner left, who starts the waves again.
    // Written only when what it says changes.
    private void ShowWaiting()
    {
        var net = World.Network;
        var now = (Alone: net.Connected && net.Players.Count == 1, _partnerLeft, net.RoomName);
        if (now == _waitingShown) return;
        _waitingShown = now;
        txt_espera.Text = !now.Alone ? ""
            : !_partnerLeft ? $"Waiting for a second player to join room \"{now.RoomName}\""
            : adm.RunsWaves ? $"Your partner left. A player who joins room \"{now.RoomName}\" fights these waves with you"
            : $"Your partner left: no more waves. A player who joins room \"{now.RoomName}\" starts them again";
    }

    private (bool Alone, bool Left, string Room) _waitingShown = (false, false, "");
    private readonly List<SceneObject> _archers = new(4);

    private void FindPartner()
    {
        if (_partner is { Object.IsDestroyed: false }) return;
        _partner = null;
        _partnerEnd = RunEnd.Playing;
        _archers.Clear();
        World.FindAllWithTag(Tags.Player, _archers);
        foreach (var o in _archers)
            if (o.GetComponent<NetworkView>() is { IsMine: false } && o.GetComponent<script_playerTudo>() is { } p)
            {
                _partner = p;
                return;
            }
    }

    // The partner's owner says how its run ended just before its computer leaves the room.
    private void WatchPartnersEnd()
    {
        if (_partner is null || _partner.OwnerRunEnd == _partnerEnd) return;
        _partnerEnd = _partner.OwnerRunEnd;
        if (_partnerEnd == RunEnd.Playing) return;
        _endsTold.Add(_partner.view.OwnerId);
        Banner(_partnerEnd == RunEnd.Fell ? "Your partner's archer fell" : "Your partner fell off the ring");
    }

    private void ShowPanel()
    {
        bool shown = _partner is { HeardFromOwner: true };
        if (hud_parceiro.ActiveSelf != shown) hud_parceiro.SetActive(shown);
        if (!shown) return;
        var p = _partner!;
        float max = p.MaxHealth;
        txt_parceiroVida.SetText($"{HealthNumbers.Current(p.vidaAtual)}/{HealthNumbers.Max(max)}");
        txt_parceiroDinheiro.SetText($"$ {p.dinheiro}");
        var s = img_parceiroBarraFrente.Transform.LocalScale;
        float fracao = max > 0f ? Math.Clamp(p.vidaAtual / max, 0f, 1f) : 0f;
        if (s.X != fracao) img_parceiroBarraFrente.Transform.LocalScale = new Vector3(fracao, s.Y, s.Z);
    }

    // An arrow on the side the partner's archer lies, the shorter way round the ring, unless it is in sight on this leg.
    private void ShowArrow()
    {
        float way = PartnerWay();
        bool shown = way != 0f;
        if (img_parceiroSeta.ActiveSelf != shown) img_parceiroSeta.SetActive(shown);
        if (!shown) return;
        float W = World.Screen.Width;
        var r = img_parceiroSeta.Require<UiRect>();
        r.AnchoredPosition = new Vector2(MathF.Sign(way) * (W / 2 - OnlineHud.ArrowSize), 0f);
        var s = img_parceiroSeta.Transform.LocalScale;
        float x = MathF.Abs(s.X) * MathF.Sign(way);
        if (s.X != x) img_parceiroSeta.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>
    /// The way round the ring to the partner's archer (positive screen-right), or 0 when there is no
    /// partner here or it stands in sight on this leg.
    /// </summary>
    public float PartnerWay()
    {
        var rig = World.Find(Templates.CameraRigName)?.GetComponent<script_cameraTudo>();
        var mine = rig?.obj_player;
        if (_partner is null || mine is null || mine.IsDestroyed) return 0f;
        Vector3 alvo = _partner.Transform.Position;
        bool sameLeg = Leg.TryOf(rig!.cameraLado, out var leg) && Leg.Nearest(alvo) == leg;
        if (sameLeg && InSight(alvo)) return 0f;
        float way = Leg.WayRound(mine.Transform.Position, alvo);
        // On this leg but out of sight: it lies the way along the leg.
        if (sameLeg || way == 0f) way = leg.Rightward(mine.Transform.Position, alvo);
        return way == 0f ? 1f : way;
    }

    private bool InSight(Vector3 p)
    {
        var camera = World.MainCamera();
        if (camera is null) return true;
        var sp = camera.WorldToScreenPoint(p + new Vector3(0f, 0.75f, 0f));
        return sp.Z > 0f && sp.X >= 0f && sp.X <= World.Screen.Width && sp.Y >= 0f && sp.Y <= World.Screen.Height;
    }

    // Placed for the screen: the lines across the upper middle, the panel under the money text.
    private void Place()
    {
        _screenVersion = World.Screen.Version;
        float W = World.Screen.Width, H = World.Screen.Height;
        txt_espera.Require<UiRect>().AnchoredPosition = new Vector2(0f, 0.45f * H / 2);
        txt_avisoParceiro.Require<UiRect>().AnchoredPosition = new Vector2(0f, 0.28f * H / 2);
        hud_parceiro.Require<UiRect>().AnchoredPosition = new Vector2(W / 10 - W / 2, 0.56f * H / 2);
    }
}
