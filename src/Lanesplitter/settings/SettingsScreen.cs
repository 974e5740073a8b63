namespace Lanesplitter.Settings;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes.UI;

/// <summary>
/// The settings screen: a card over the current scene (a main menu, or the race's pause panel) with sections
/// for sound, display, controls, comfort and advanced. Every change goes to the runtime's settings at once,
/// so the back-ends use it from the next frame; the file is written when the screen closes.
///
/// Buttons carry names a script can tap: "Tab_sound", "More_sound.master", "Toggle_sound.mute",
/// "Cycle_display.framecap", "Bind_nitro_1" (then the key to bind), "ResetKeys", "SettingsBack".
/// While the screen is up the scene under it gets no keys or clicks (its buttons are switched off and
/// <see cref="GameSettings.ScreenOpen"/> tells the 3-D menus and the race's controls), until the frame after it closes.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string CanvasName = "SettingsCanvas", OpenerName = "SettingsButton";
    public static readonly string[] Tabs = { "sound", "display", "controls", "comfort", "advanced" };

    /// <summary>The button that opens the screen; hidden while it is up.</summary>
    public GameObject? opener;
    Transform? canvas;
    GameObject? card;
    Transform? body;
    Text? status;
    string tab = "sound";
    GameAction capture = GameAction.Count;
    /// <summary>The action waiting for a key; the menu focus leaves keys alone meanwhile.</summary>
    GameAction captureAction
    {
        get => capture;
        set { capture = value; S.Capturing = value != GameAction.Count; }
    }
    int captureSlot;
    KeyCode captured;
    int releaseFrame = -1;
    readonly List<Button> switchedOff = new();
    readonly Dictionary<string, Text> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Button> tabButtons = new(StringComparer.Ordinal);

    GameSettings S => gameObject.runtime.Settings;

    /// <summary>
    /// Adds the "SETTINGS" button to a widget screen and the screen it opens (built when first opened).
    /// </summary>
    public static SettingsScreen AddTo(Transform screen, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var open = Kit.Button(screen, OpenerName, "SETTINGS", Theme.Calm, anchor, offset, size, textSize: Theme.SmallSize + 6);
        var screenComp = open.gameObject.AddComponent<SettingsScreen>();
        screenComp.opener = open.gameObject;
        open.Bind(screenComp, nameof(Open));
        return screenComp;
    }

    public bool IsOpen => card != null && card.activeSelf;

    public void Open()
    {
        if (IsOpen) return;
        // Everything clickable under the screen (its own opener too) stays still and out of the focus walk while it is up.
        switchedOff.Clear();
        var list = gameObject.runtime.behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Button b && b.interactable) { b.interactable = false; switchedOff.Add(b); }
        if (canvas == null) Build();
        card!.SetActive(true);
        canvas!.gameObject.SetActive(true);
        S.ScreenOpen = true;
        HoldStill(true);
        releaseFrame = -1;
        ShowTab(tab);
    }

    public void Close()
    {
        if (!IsOpen) return;
        captureAction = GameAction.Count;
        card!.SetActive(false);
        canvas!.gameObject.SetActive(false);
        HoldStill(false);
        foreach (var b in switchedOff) if (!b.IsDestroyed) b.interactable = true;
        switchedOff.Clear();
        S.Save();
        // The key or click that closed the screen is not handed to the scene under it.
        releaseFrame = Time.frameCount + 1;
    }

    public override void OnDisable()
    {
        // The opener went away with its panel: nothing may stay switched off or held.
        if (IsOpen) Close();
        if (releaseFrame >= 0) { S.ScreenOpen = false; releaseFrame = -1; }
    }

    public override void OnDestroy()
    {
        if (IsOpen || releaseFrame >= 0) gameObject.runtime.Settings.ScreenOpen = false;
        if (IsOpen) HoldStill(false);
        if (capture != GameAction.Count) gameObject.runtime.Settings.Capturing = false;
        if (IsOpen) S.Save();
    }

    public override void Update()
    {
        if (releaseFrame >= 0 && Time.frameCount > releaseFrame && !IsOpen)
        {
            S.ScreenOpen = false;
            releaseFrame = -1;
        }
        if (!IsOpen) return;
        if (captureAction != GameAction.Count)
        {
            Capture();
            return;
        }
        // The key just bound (or Escape that kept the slot) is let go before it counts again.
        if (captured != KeyCode.None)
        {
            if (Input.GetKey(captured)) return;
            bool letGo = Input.GetKeyUp(captured);
            captured = KeyCode.None;
            if (letGo) return;
        }
        if (Input.GetKeyUp(KeyCode.Escape)) Close();
    }

    /// <summary>
    /// The scene under the screen stands still while it is up (a menu's turntable, a paused race): the window
    /// shows it as a picture instead of drawing it again each frame under the card.
    /// </summary>
    void HoldStill(bool on)
    {
        var ui = gameObject.runtime.Ui;
        if (on && !ui.Still) ui.StillBelow = SortingOrder;
        else if (!on && ui.StillBelow == SortingOrder) ui.StillBelow = int.MinValue;
    }

    // ------------------------------------------------------------ building

    const float CardW = 1120, CardH = 660;
    /// <summary>The screen's layer: over the menus' and the race's own screens.</summary>
    public const int SortingOrder = 40;

    void Build()
    {
        canvas = Kit.Screen(CanvasName, SortingOrder);
        // The card covers most of the window: dim only around it. The card is opaque, so the menu's own
        // labels never show through its rows.
        Kit.DimAround(canvas, new Vector2(CardW, CardH), 0.6f, Theme.CardRadius);
        card = Kit.Card(canvas, "SettingsCard", Anchor.Centre, Vector2.Zero, new Vector2(CardW, CardH), 1f);
        card.AddComponent<ScreenFit>();
        var t = card.transform;
        Kit.Label(Layout.At(t, "Title", Anchor.Top, new Vector2(0, 12), new Vector2(600, 60)), "SETTINGS", Theme.HeadingSize, color: Theme.Gold);
        float w = 196, gap = 12, left = -(Tabs.Length * w + (Tabs.Length - 1) * gap) / 2 + w / 2;
        for (int i = 0; i < Tabs.Length; i++)
        {
            var b = Kit.Button(t, "Tab_" + Tabs[i], Tabs[i].ToUpperInvariant(), Theme.Calm, Anchor.Top, new Vector2(left + i * (w + gap), 82), new Vector2(w, 54), textSize: Theme.SmallSize + 6);
            b.Bind(this, nameof(ShowTab), Tabs[i]);
            tabButtons[Tabs[i]] = b;
        }
        body = Layout.Fill(t, "Body").transform;
        status = Kit.Label(Layout.At(t, "Status", Anchor.BottomLeft, new Vector2(36, -18), new Vector2(820, 44)), "", Theme.SmallSize + 2, TextAnchor.MiddleLeft, Theme.Caption);
        Kit.Button(t, "SettingsBack", "BACK", Theme.Alarm, Anchor.BottomRight, new Vector2(-28, -16), new Vector2(200, 52), textSize: Theme.SmallSize + 8)
            .Bind(this, nameof(Close));
    }

    public void ShowTab(string name)
    {
        if (Array.IndexOf(Tabs, name) < 0 || body == null) return;
        tab = name;
        captureAction = GameAction.Count;
        foreach (var (n, b) in tabButtons) b.GetComponent<Image>()!.color = n == name ? Theme.Highlight : Theme.Calm;
        for (int i = body.childCount - 1; i >= 0; i--) Destroy(body.GetChild(i).gameObject);
        values.Clear();
        Say("");
        float top = 160;
        switch (name)
        {
            case "sound":
                Row(ref top, Setting.MasterVolume, "MASTER VOLUME");
                Row(ref top, Setting.EffectsVolume, "EFFECTS VOLUME");
                Row(ref top, Setting.MusicVolume, "MUSIC VOLUME");
                Row(ref top, Setting.Muted, "MUTE", $"also the {GameSettings.KeyName(S.Bindings(GameAction.Mute)[0])} key");
                break;
            case "display":
                Row(ref top, Setting.FullScreen, "FULL SCREEN", "also F11; the window's size and place are remembered");
                Row(ref top, Setting.FrameCap, "FRAME CAP");
                Row(ref top, Setting.AntiAliasing, "ANTI-ALIASING", "from the next start");
                break;
            case "controls":
                Bindings();
                break;
            case "comfort":
                Row(ref top, Setting.CameraShake, "CAMERA SHAKE", "on a crash");
                Row(ref top, Setting.NitroFovKick, "NITRO VIEW KICK", "the view widens while nitro burns");
                Row(ref top, Setting.HorizonLean, "COCKPIT HORIZON LEAN", "the cockpit view leans into turns");
                break;
            default:
                Row(ref top, Setting.PhonePlatform, "PHONE PLATFORM", "from the next start: android shows every advert");
                Row(ref top, Setting.AdFill, "SAMPLE AD FILL");
                Row(ref top, Setting.Analytics, "ANALYTICS", "events written to analytics.jsonl");
                Row(ref top, Setting.DevKeys, "DEVELOPER KEYS", "G: coins and a screenshot");
                break;
        }
        Refresh();
    }

    void Row(ref float top, Setting s, string caption, string? note = null)
    {
        var d = SettingKeys.Def(s);
        var row = Layout.At(body!, "Row_" + d.Key, Anchor.TopLeft, new Vector2(36, top), new Vector2(CardW - 72, 78));
        // No strip of its own: the card's shade over the opaque card would be one more blended layer, unseen.
        var rt = row.transform;
        Kit.Label(Layout.At(rt, "Caption", Anchor.Left, new Vector2(22, note == null ? 0 : -12), new Vector2(560, 40)), caption, Theme.BodySize, TextAnchor.MiddleLeft);
        if (note != null)
            Kit.Label(Layout.At(rt, "Note", Anchor.Left, new Vector2(22, 20), new Vector2(620, 28)), note, Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Caption, outline: false);
        if (d.Kind == SettingKind.Fraction)
        {
            Kit.Button(rt, "Less_" + d.Key, "-", Theme.Calm, Anchor.Right, new Vector2(-300, 0), new Vector2(64, 56)).Bind(this, nameof(Less), d.Key);
            values[d.Key] = Kit.Label(Layout.At(rt, "Value", Anchor.Right, new Vector2(-104, 0), new Vector2(180, 56)), "", Theme.BodySize, color: Theme.Gold);
            Kit.Button(rt, "More_" + d.Key, "+", Theme.Calm, Anchor.Right, new Vector2(-22, 0), new Vector2(64, 56)).Bind(this, nameof(More), d.Key);
        }
        else
        {
            string verb = d.Kind == SettingKind.Toggle ? "Toggle_" : "Cycle_";
            var b = Kit.Button(rt, verb + d.Key, "", Theme.Go, Anchor.Right, new Vector2(-22, 0), new Vector2(342, 56), textSize: Theme.SmallSize + 6);
            b.Bind(this, d.Kind == SettingKind.Toggle ? nameof(Toggle) : nameof(Cycle), d.Key);
            values[d.Key] = Kit.CaptionOf(b)!;
        }
        top += 90;
    }

    void Bindings()
    {
        const float first = 146, pitch = 34, slotW = 196;
        for (int a = 0; a < (int)GameAction.Count; a++)
        {
            var action = (GameAction)a;
            string name = SettingKeys.ActionName(action);
            float y = first + a * pitch;
            Kit.Label(Layout.At(body!, "Action_" + name, Anchor.TopLeft, new Vector2(50, y), new Vector2(300, 32)), SettingKeys.Caption(action), Theme.SmallSize + 4, TextAnchor.MiddleLeft);
            for (int slot = 0; slot < SettingKeys.Slots; slot++)
            {
                string id = name + "_" + (slot + 1).ToString(CultureInfo.InvariantCulture);
                var b = Kit.Button(body!, "Bind_" + id, "", SlotFace, Anchor.TopLeft, new Vector2(370 + slot * (slotW + 14), y), new Vector2(slotW, 30), textSize: Theme.SmallSize + 2);
                b.Bind(this, nameof(Rebind), id);
                values["bind." + id] = Kit.CaptionOf(b)!;
            }
        }
        float yb = first + (int)GameAction.Count * pitch + 8;
        var mouse = Kit.Button(body!, "Toggle_controls.mouse", "", Theme.Go, Anchor.TopLeft, new Vector2(50, yb), new Vector2(250, 44), textSize: Theme.SmallSize + 2);
        mouse.Bind(this, nameof(Toggle), "controls.mouse");
        values["controls.mouse"] = Kit.CaptionOf(mouse)!;
        Stepper(yb, 320, "controls.tiltspeed");
        Stepper(yb, 600, "controls.sensitivity");
        Kit.Button(body!, "ResetKeys", "RESET KEYS", Theme.Alarm, Anchor.TopLeft, new Vector2(884, yb), new Vector2(200, 44), textSize: Theme.SmallSize + 2)
            .Bind(this, nameof(ResetKeys));
    }

    static readonly Color SlotFace = Color.Rgb(52, 62, 84);

    void Stepper(float y, float x, string key)
    {
        Kit.Button(body!, "Less_" + key, "-", Theme.Calm, Anchor.TopLeft, new Vector2(x, y), new Vector2(44, 44)).Bind(this, nameof(Less), key);
        values[key] = Kit.Label(Layout.At(body!, "Value_" + key, Anchor.TopLeft, new Vector2(x + 48, y), new Vector2(164, 44)), "", Theme.SmallSize + 2, color: Theme.Gold);
        Kit.Button(body!, "More_" + key, "+", Theme.Calm, Anchor.TopLeft, new Vector2(x + 216, y), new Vector2(44, 44)).Bind(this, nameof(More), key);
    }

    // ------------------------------------------------------------ what the buttons do

    static SettingDef? Find(string key)
    {
        foreach (var d in SettingKeys.All) if (d.Key == key) return d;
        return null;
    }

    static float Step(SettingDef d) => 0.1f;

    public void Less(string key) => Nudge(key, -1);
    public void More(string key) => Nudge(key, +1);

    void Nudge(string key, int dir)
    {
        if (Find(key) is not { } d) return;
        // Whole tenths, so repeated steps land on 0.5 and not on 0.50000006.
        float v = MathF.Round((S[d.Id] + dir * Step(d)) * 10f) / 10f;
        S.Set(d.Id, v);
        Refresh();
    }

    public void Toggle(string key)
    {
        if (Find(key) is not { } d) return;
        S.Set(d.Id, !S.On(d.Id));
        Refresh();
    }

    public void Cycle(string key)
    {
        if (Find(key) is not { } d || d.Choices == null) return;
        S.Set(d.Id, (S.Whole(d.Id) + 1) % d.Choices.Length);
        Refresh();
    }

    /// <summary>Waits for the next key or gamepad button for a slot ("nitro_1"); Escape leaves the slot as it was.</summary>
    public void Rebind(string id)
    {
        int cut = id.LastIndexOf('_');
        if (cut <= 0 || !int.TryParse(id.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int slot)) return;
        for (int a = 0; a < (int)GameAction.Count; a++)
        {
            if (SettingKeys.ActionName((GameAction)a) != id[..cut]) continue;
            if ((GameAction)a == GameAction.Back && slot == 1) { Say("Escape is always back."); return; }
            captureAction = (GameAction)a;
            captureSlot = slot - 1;
            Refresh();
            if (values.TryGetValue("bind." + id, out var t)) t.text = "PRESS A KEY";
            Say($"Press a key or gamepad button for {SettingKeys.Caption(captureAction)}; Backspace clears the slot, Escape or PAD B keeps it.");
            return;
        }
    }

    void Capture()
    {
        // The tap that started the capture is not the key. The back keys keep the slot as it was.
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            var action = captureAction;
            captureAction = GameAction.Count;
            captured = Input.GetKey(k) ? k : KeyCode.None;
            if (SettingKeys.AlwaysBack(k)) { Say("Unchanged."); Refresh(); return; }
            var key = k == KeyCode.Backspace && action != GameAction.Back ? KeyCode.None : k;
            if (!S.Bind(action, captureSlot, key, out var displaced, out string why))
                Say($"{GameSettings.KeyName(k)} can't be bound: {why}.");
            else if (displaced != GameAction.Count)
                Say($"{GameSettings.KeyName(key)} now {SettingKeys.Caption(action)}; taken from {SettingKeys.Caption(displaced)}, which is left without it.");
            else Say(key == KeyCode.None ? $"{SettingKeys.Caption(action)}: slot cleared." : $"{GameSettings.KeyName(key)} now {SettingKeys.Caption(action)}.");
            Refresh();
            return;
        }
    }

    public void ResetKeys()
    {
        S.ResetBindings();
        Say("Every key back to its default.");
        Refresh();
    }

    void Say(string text)
    {
        if (status != null) status.text = text;
    }

    /// <summary>Every shown value from the settings.</summary>
    void Refresh()
    {
        foreach (var (key, text) in values)
        {
            if (key.StartsWith("bind.", StringComparison.Ordinal))
            {
                string id = key[5..];
                int cut = id.LastIndexOf('_');
                int slot = id[(cut + 1)..][0] - '1';
                for (int a = 0; a < (int)GameAction.Count; a++)
                    if (SettingKeys.ActionName((GameAction)a) == id[..cut])
                        text.text = GameSettings.KeyName(S.Bindings((GameAction)a)[slot]);
                continue;
            }
            if (Find(key) is not { } d) continue;
            text.text = d.Kind switch
            {
                SettingKind.Toggle => S.On(d.Id) ? "ON" : "OFF",
                SettingKind.Choice => S.Choice(d.Id).ToUpperInvariant(),
                _ when d.Key.StartsWith("sound.", StringComparison.Ordinal) => MathF.Round(S[d.Id] * 100).ToString(CultureInfo.InvariantCulture) + "%",
                _ => S[d.Id].ToString("0.0", CultureInfo.InvariantCulture) + "x",
            };
            if (d.Key == "controls.mouse") text.text = "MOUSE STEER " + text.text;
            if (d.Key == "controls.tiltspeed") text.text = "TILT SPEED " + text.text;
            if (d.Key == "controls.sensitivity") text.text = "SENSITIVITY " + text.text;
        }
        foreach (var (key, text) in values)
        {
            if (Find(key) is not { } d || d.Kind == SettingKind.Fraction) continue;
            var img = text.transform.parent?.GetComponent<Image>();
            if (img != null && d.Kind == SettingKind.Toggle) img.color = S.On(d.Id) ? Theme.Go : SlotFace;
        }
    }
}
