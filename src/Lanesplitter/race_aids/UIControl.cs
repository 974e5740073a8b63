namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Settings;
using Lanesplitter.Menus;
using Lanesplitter.Ride;

/// <summary>
/// The race's head-up controls: 3-D buttons drawn by a camera of their own and found by a ray from that
/// camera through the pointer, acting on the name of the object hit; keyboard nitro and brake; pause and
/// resume; the head-up groups on pause, resume and game end; the speedometer needle; the coin award.
/// Enabling it makes it the scene's <see cref="Static"/> and shows the tilt tutorial's group.
/// </summary>
public class UIControl : Behaviour
{
    /// <summary>The controls of the current race; the bike and the race controller reach them here.</summary>
    public static UIControl? Static;
    /// <summary>True while the 3-D brake button or a brake key is held.</summary>
    public static bool isBrakesOn;

    internal static void ResetClassWide()
    {
        Static = null;
        isBrakesOn = false;
    }

    /// <summary>Rays reach no further than this from the UI camera.</summary>
    public const float RayLength = 500f;
    public const string MainMenuScene = "mainMenu";
    public const string CoinAwardText = "+ 10";
    /// <summary>The default keys for what the mouse alone reached (the camera-angle button, and pause beside Escape); the settings rebind them.</summary>
    public const KeyCode AngleKey = KeyCode.C, PauseKey = KeyCode.P;

    // ------------------------------------------------------------ scene data

    /// <summary>Draws the 3-D buttons; rays are cast through it.</summary>
    public Camera? UICamera;
    /// <summary>The pause panel, holding the "resume" button.</summary>
    public GameObject? pauseMenu;
    /// <summary>The group of the pause button.</summary>
    public GameObject? pauseButton;
    public GameObject? coinIngameCointainer;
    public GameObject? distanceInGameContainer;
    public GameObject? NitrousUiParent;
    /// <summary>The game-end panel with the "PlayAgain", "mainmenu" and "fShare" buttons.</summary>
    public GameObject? GameEndMenu;
    /// <summary>A full-screen cover shown while the race reloads.</summary>
    public GameObject? Loading;
    /// <summary>The coin award message; its own animation hides it again.</summary>
    public GameObject? messageParent;
    public TextMesh? coinMessageText;
    /// <summary>The group of the tilt tutorial.</summary>
    public GameObject? TutorialParent;
    /// <summary>The screen's nitro effect; the bike shows and hides it.</summary>
    public GameObject? NitrousParticle;

    // Button surfaces, each with its pair of textures: 0 released, 1 pressed.
    public Renderer? pauseButtonRenderer;
    public Texture2D[] pauseButtonTex = Array.Empty<Texture2D>();
    public Renderer? nitrousButtonRenderer;
    public Texture2D[] nitrousButton = Array.Empty<Texture2D>();
    public Renderer? brakeRenderer;
    public Texture2D[] brakeButtonTex = Array.Empty<Texture2D>();
    public Renderer? CameraChangeAngleRenderer;
    public Texture2D[] CameraChangeAngleText = Array.Empty<Texture2D>();
    /// <summary>Panel buttons sharing <see cref="buttonTex"/>: 0 play-again, 1 and 4 main-menu, 2 share, 3 resume.</summary>
    public Renderer?[] buttonRenders = Array.Empty<Renderer?>();
    public Texture2D[] buttonTex = Array.Empty<Texture2D>();

    /// <summary>The speedometer's needle, turned about the view axis, and the speed it shows as a number.</summary>
    public Transform? speedoMeterNeedle;
    public TextMesh? speedText;

    /// <summary>The studio's social-network page, opened by the share button.</summary>
    public string socialPageUrl = "https://www.facebook.com/";

    // ------------------------------------------------------------ run-time

    /// <summary>The bike's physics body, handed over by the race controller when the race starts.</summary>
    public Rigidbody? playerRigidBody;
    /// <summary>Which needle angle applies: 0 cruising, 1 braking, 2 nitro.</summary>
    public int neddleIndex;
    /// <summary>The last ray hit.</summary>
    public RaycastHit hit;

    public override void OnEnable()
    {
        Static = this;
        playerBIKEControl.gameEnded += onGameEnd;
        TutorialParent?.SetActive(true);
    }

    public override void OnDisable()
    {
        playerBIKEControl.gameEnded -= onGameEnd;
    }

    public override void Update()
    {
        // The settings screen over the pause panel takes every key and click until it closes.
        if (Runtime.Require.Settings.ScreenOpen) return;
        if (Input.GetMouseButtonDown(0)) downState(new Vector3(Input.mousePosition, 0f));
        if (Input.GetMouseButtonUp(0)) upState(new Vector3(Input.mousePosition, 0f));

        // Nitro and brake answer the keys bound in the settings (Up Arrow and Right Control, Down Arrow and Space at first).
        if (Controls.Released(GameAction.Nitro)) StopNitro(true);
        if (Controls.Pressed(GameAction.Nitro) && NitrousIndicator.NitrousCount > 1f) StartNitro();

        if (Controls.Pressed(GameAction.Brake)) HoldBrake(key: true, button: brakeButtonHeld);
        // Letting go of one brake key leaves the other's hold, and the button's.
        if (Controls.Released(GameAction.Brake))
            HoldBrake(key: Controls.Held(GameAction.Brake), button: brakeButtonHeld);

        // C is the camera-angle button, while it is on screen: pressed look on the key, the next view on its release.
        bool angleShown = CameraChangeAngleRenderer != null && CameraChangeAngleRenderer.gameObject.activeInHierarchy;
        if (Controls.Pressed(GameAction.Camera) && angleShown) Show(CameraChangeAngleRenderer, CameraChangeAngleText, 1);
        if (Controls.Released(GameAction.Camera) && angleShown)
        {
            Show(CameraChangeAngleRenderer, CameraChangeAngleText, 0);
            BIKECamera.Static?.ChangeCamera();
        }

        // The window in the background or the pad unplugged: the race waits for the player, and only they resume it.
        var devices = Runtime.Require.Input;
        if ((devices.FocusLost || devices.PadDisconnected) && !GamePlayController.isGameEnded && !(pauseMenu != null && pauseMenu.activeSelf))
        {
            Runtime.Require.Log.Info(devices.FocusLost ? "Race paused: the window lost focus." : "Race paused: the gamepad was disconnected.");
            Pause();
            return;
        }

        // The desktop's Escape is the phone's back key: it pauses a running race and resumes a paused one; P too.
        if ((Input.GetKeyUp(KeyCode.Escape) || Controls.Released(GameAction.Pause)) && !GamePlayController.isGameEnded)
        {
            if (pauseMenu != null && pauseMenu.activeSelf) Resume();
            else Pause();
        }

        TurnNeedle();
    }

    // ------------------------------------------------------------ pointer

    /// <summary>The pointer went down at a screen position (z is ignored).</summary>
    public void downState(Vector3 screenPosition)
    {
        if (!Cast(screenPosition)) return;
        string hitName = hit.collider.gameObject.name;
        PlayClick();
        switch (hitName)
        {
            case "PlayAgain":
                PlayClick();
                Show(Surface(0), buttonTex, 1);
                break;
            case "mainmenu":
                Show(Surface(1), buttonTex, 1);
                Show(Surface(4), buttonTex, 1);
                break;
            case "fShare":
                Show(Surface(2), buttonTex, 1);
                break;
            case "resume":
                Show(Surface(3), buttonTex, 1);
                break;
            case "pauseIngame":
                Show(pauseButtonRenderer, pauseButtonTex, 1);
                break;
            case "NitrousButton":
                if (NitrousIndicator.NitrousCount > 1f) StartNitro();
                break;
            case "BrakeButton":
                HoldBrake(key: brakeKeyHeld, button: true);
                break;
            case "CameraChangeAngleBtn":
                Show(CameraChangeAngleRenderer, CameraChangeAngleText, 1);
                break;
        }
    }

    /// <summary>
    /// The pointer came up at a screen position. Held looks and the brake button's hold end wherever it is;
    /// a brake key still held keeps braking.
    /// </summary>
    public void upState(Vector3 screenPosition)
    {
        Show(pauseButtonRenderer, pauseButtonTex, 0);
        Show(nitrousButtonRenderer, nitrousButton, 0);
        Show(CameraChangeAngleRenderer, CameraChangeAngleText, 0);
        Show(Surface(2), buttonTex, 0);
        HoldBrake(key: brakeKeyHeld, button: false);

        if (Cast(screenPosition))
        {
            switch (hit.collider.gameObject.name)
            {
                case "PlayAgain":
                    GamePlayController.isGameEnded = false;
                    GameEndMenu?.SetActive(false);
                    Loading?.SetActive(true);
                    Invoke(nameof(LoadingBg), 0.5f);
                    break;
                case "mainmenu":
                    SceneManager.LoadScene(MainMenuScene);
                    break;
                case "fShare":
                    Debug.Log("fb share post");
                    Application.OpenURL(socialPageUrl);
                    break;
                case "resume":
                    Resume();
                    break;
                case "pauseIngame":
                    Pause();
                    break;
                case "NitrousButton":
                    StopNitro(false);
                    break;
                case "CameraChangeAngleBtn":
                    BIKECamera.Static?.ChangeCamera();
                    break;
            }
        }

        for (int i = 0; i < buttonRenders.Length; i++) Show(buttonRenders[i], buttonTex, 0);
    }

    bool Cast(Vector3 screenPosition)
    {
        if (UICamera == null) return false;
        return Physics.Raycast(UICamera.ScreenPointToRay(screenPosition), out hit, RayLength, Physics.DefaultRaycastLayers);
    }

    Renderer? Surface(int i) => i < buttonRenders.Length ? buttonRenders[i] : null;

    static void Show(Renderer? surface, Texture2D[] pair, int index)
    {
        var m = surface?.material;
        if (m != null && index < pair.Length) m.mainTexture = pair[index];
    }

    static void PlayClick() => SoundController.Static?.PlayClickSound();

    // ------------------------------------------------------------ nitro, brake, pause

    void StartNitro()
    {
        if (NitrousIndicator.Static != null) NitrousIndicator.Static.isNitrousOn = true;
        Show(nitrousButtonRenderer, nitrousButton, 1);
    }

    void StopNitro(bool showReleased)
    {
        if (NitrousIndicator.Static != null) NitrousIndicator.Static.isNitrousOn = false;
        playerBIKEControl.isDoubleSpeed = 1f;
        if (showReleased) Show(nitrousButtonRenderer, nitrousButton, 0);
    }

    // The brake keys and the brake button are held apart: the brake is on while either holds it.
    bool brakeKeyHeld, brakeButtonHeld;

    void HoldBrake(bool key, bool button)
    {
        brakeKeyHeld = key;
        brakeButtonHeld = button;
        bool on = key || button;
        SetBrakes(on);
        Show(brakeRenderer, brakeButtonTex, on ? 1 : 0);
    }

    // The race's own flag is what the bike brakes on, so the 3-D button and the keys set it too.
    static void SetBrakes(bool on)
    {
        isBrakesOn = on;
        GamePlayController.isBrakesOn = on;
    }

    void Pause()
    {
        Time.timeScale = 0f;
        pauseMenu?.SetActive(true);
        coinIngameCointainer?.SetActive(false);
        distanceInGameContainer?.SetActive(false);
        NitrousUiParent?.SetActive(false);
        pauseButton?.SetActive(false);
    }

    void Resume()
    {
        Time.timeScale = 1f;
        pauseButton?.SetActive(true);
        pauseMenu?.SetActive(false);
        coinIngameCointainer?.SetActive(true);
        distanceInGameContainer?.SetActive(true);
        NitrousUiParent?.SetActive(true);
    }

    /// <summary>Called by name after a play-again release: the race starts over.</summary>
    public void LoadingBg()
    {
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        Loading?.SetActive(false);
    }

    // ------------------------------------------------------------ needle, coin award, game end

    float needleAngle = Speedometer.ZeroAngle;
    Rigidbody? meterBody;
    playerBIKEControl? meterBike;

    /// <summary>The needle and the number read the bike's forward speed in km/h; after the crash they fall to zero.</summary>
    void TurnNeedle()
    {
        var body = playerRigidBody;
        if (!ReferenceEquals(body, meterBody))
        {
            meterBody = body;
            meterBike = body?.GetComponent<playerBIKEControl>();
        }
        float kmh = body == null || body.IsDestroyed ? 0f : Speedometer.Kmh(meterBike, body.velocity.Z);
        needleAngle = Speedometer.Ease(needleAngle, Speedometer.NeedleAngle(kmh), Time.deltaTime);
        if (speedoMeterNeedle != null) speedoMeterNeedle.localRotation = Euler.FromEuler(0f, 0f, needleAngle);
        if (speedText != null)
        {
            var shown = Speedometer.Text(kmh);
            if (!ReferenceEquals(shown, speedText.text)) speedText.text = shown;
        }
    }

    /// <summary>Pays a coin award of 10 and shows it; for scene events. Nothing while it is still shown or once the run is banked.</summary>
    public void showCoinAwardMessage()
    {
        if (messageParent == null || messageParent.activeSelf) return;
        if (!GamePlayController.AddRunCoins(10)) return; // the run is banked: no award shown that it would not get
        if (coinMessageText != null) coinMessageText.text = CoinAwardText;
        messageParent.SetActive(true);
    }

    public void onGameEnd(object? sender, EventArgs args)
    {
        pauseMenu?.SetActive(false);
        coinIngameCointainer?.SetActive(false);
        distanceInGameContainer?.SetActive(false);
        NitrousUiParent?.SetActive(false);
        pauseButton?.SetActive(false);
    }
}
