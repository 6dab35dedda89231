namespace Ringbow.Game;

/// <summary>The lobby screen: a room name to create and one to join, what happened, and the way back.</summary>
public static class scene_lobby
{
    public const string Name = "scene_lobby";

    /// <summary>Room names are at most 64 bytes of UTF-8, as the server takes them; the fields stop there.</summary>
    public const int NameMaxBytes = 64;

    public static void Build(World w, OnlinePlay online)
    {
        var canvas = scene_menu.Canvas(w);
        var rooms = w.CreateObject("obj_roomManager").AddComponent<script_roomManager>();
        rooms.online = online;
        rooms.img_telaConectou = Hud.Image(w, canvas, "img_telaConectou", "Sprites/spr_fundoMenu", Vector2.Zero, new Vector2(2560, 1440));
        var titulo = Hud.Text(w, canvas, "txt_titulo", "TWO PLAYERS", new Vector2(0, 560), new Vector2(1600, 160), 110).Require<UiText>();
        titulo.Color = Rgba.FromBytes(255, 216, 74);
        Hud.Text(w, canvas, "txt_como", "Agree on a room name: one of you creates the room, the other joins it.", new Vector2(0, 420), new Vector2(2200, 80), 52);

        Hud.Text(w, canvas, "txt_criar", "New room", new Vector2(-420, 270), new Vector2(800, 80), 56);
        rooms.if_create = Hud.Field(w, canvas, "if_create", "room name", new Vector2(-420, 160), new Vector2(760, 110), NameMaxBytes);
        rooms.if_create.MaxBytes = NameMaxBytes;
        // Enter in a name does what the button under it does.
        rooms.if_create.OnSubmit(rooms.CreateRoom);
        scene_menu.Button(w, canvas, "btn_create", "CREATE", new Vector2(-420, 0), rooms.CreateRoom);

        Hud.Text(w, canvas, "txt_entrar", "Friend's room", new Vector2(420, 270), new Vector2(800, 80), 56);
        rooms.if_join = Hud.Field(w, canvas, "if_join", "room name", new Vector2(420, 160), new Vector2(760, 110), NameMaxBytes);
        rooms.if_join.MaxBytes = NameMaxBytes;
        rooms.if_join.OnSubmit(rooms.JoinRoom);
        scene_menu.Button(w, canvas, "btn_join", "JOIN", new Vector2(420, 0), rooms.JoinRoom);

        rooms.txt_aviso = Hud.Text(w, canvas, "txt_aviso", "", new Vector2(0, -200), new Vector2(2200, 100), 52).Require<UiText>();
        rooms.txt_amigo = Hud.Text(w, canvas, "txt_amigo", "", new Vector2(0, -330), new Vector2(2400, 100), 44).Require<UiText>();
        scene_menu.Button(w, canvas, "btn_voltar", "BACK", new Vector2(0, -560), rooms.Back);
        foreach (var t in new[] { "txt_como", "txt_aviso", "txt_amigo" }) w.Require(t).Require<UiText>().Wrap = true;
        // A narrow window gets the whole screen, smaller.
        canvas.AddComponent<UiFit>();
    }
}
