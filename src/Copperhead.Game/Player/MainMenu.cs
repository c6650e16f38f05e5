using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Player;

/// <summary>
/// The in-game menu: the scene starts paused behind it and "Start Game" hands out the first weapon. In
/// play, Tab (or Escape) opens and closes it, pausing and resuming; P switches full screen; a box at the
/// top shows the play time. It shows and changes the resolution and quality level, restarts the game and
/// lists the keys.
/// </summary>
public partial class MainMenu : Behaviour
{
    // Practically stopped: the menu's own frames still tick, but nothing in the world moves.
    private const float MenuTimeScale = 0.0001f;

    public GuiSkin? guiStyle;
    public string objective = "";
    public bool showTime = true;
    public bool finishedGame;

    /// <summary>
    /// The scene starts paused behind the menu and "Start Game" begins play. Where false (the movement test
    /// range) play runs from the first frame with the weapons already in hand, and Tab opens the menu.
    /// </summary>
    public bool openAtStart = true;

    /// <summary>
    /// Escape opens and closes the menu as Tab does, and the mouse is held all through play. Where false the
    /// scene keeps its own mouse handling (a <c>CursorCapture</c>: Escape frees the mouse, a click takes it
    /// again); the menu then opens with Tab alone and holds the mouse only as it closes.
    /// </summary>
    public bool ownsMouse = true;

    /// <summary>
    /// "Restart Game" starts this scene again (the level from its start) where true; where false it loads
    /// the first scene of the build list.
    /// </summary>
    public bool restartThisScene;

    /// <summary>An interface sound (heard while paused) that the menu's buttons play when pressed; may be empty.</summary>
    public AudioSource? clickSound;

    private WeaponManager? weaponManager;
    private readonly Replays.ReplaysWindow replays = new();
    private bool startGame = true;
    private float timer;
    private bool mainMenu;
    private Resolution[] resolutions = [];
    private string[] QualityNames = [];
    private int resolutionIndex = 3;
    private Vector2 scroll;
    private Vector2 scroll2;
    private Vector2 scroll3;
    private string niceTime = "0:00";
    private int windowedWidth;
    private int windowedHeight;

    /// <summary>Whether the menu is open.</summary>
    public bool IsOpen => mainMenu;

    /// <summary>True until "Start Game" is pressed.</summary>
    public bool NotStarted => startGame;

    /// <summary>Seconds of play.</summary>
    public float PlayTime { get => timer; set => timer = value; }

    /// <summary>The play time as shown ("2:05").</summary>
    public string NiceTime => niceTime;

    /// <summary>The chosen entry of the display's resolutions.</summary>
    public int ResolutionIndex => resolutionIndex;

    protected override void Awake()
    {
        CreateWindowDrawers();
        AttachOptions();
    }

    protected override void Start()
    {
        weaponManager = FindWeaponManager();
        if (weaponManager is null)
        {
            Log.Warning("MainMenu--> Start: no WeaponManager on the player");
        }
        if (openAtStart)
        {
            mainMenu = true;
            Invoke(nameof(Pause), 0.01f);
        }
        else
        {
            startGame = false;
        }
        resolutions = Screen.Resolutions;
        resolutionIndex = (resolutions.Length - 1) / 2;
        QualityNames = QualitySettings.Names;
        BuildLabels();
    }

    /// <summary>Pauses with the cursor free while the menu is open; otherwise plays with the cursor held.</summary>
    public void Pause()
    {
        if (mainMenu)
        {
            Time.TimeScale = MenuTimeScale;
            HoldCursor(false);
        }
        else
        {
            Time.TimeScale = 1f;
            HoldCursor(true);
        }
    }

    protected override void Update()
    {
        if (startGame)
        {
            // Nothing is held before the start.
            var held = HeldWeapon();
            if (held != null && held.SceneObject.ActiveSelf)
            {
                held.SceneObject.SetActive(false);
            }
        }
        else
        {
            if (!finishedGame)
            {
                timer += Time.DeltaTime;
            }
            // Over an end-of-level dialog the menu stays shut and the mouse free for the dialog's buttons.
            if (DialogsShown == 0 && !OptionsShown && (Input.GetButtonDown("Menu") || (ownsMouse && Input.GetKeyDown(Key.Escape))))
            {
                mainMenu = !mainMenu;
                Pause();
            }
            if (!mainMenu && ownsMouse)
            {
                HoldCursor(true);
            }
            else if (mainMenu && !ownsMouse)
            {
                // A click on the open menu must not let the scene's own handling take the mouse away from it.
                HoldCursor(false);
            }
        }
        if (Input.GetButtonDown("FullScreen"))
        {
            ToggleFullScreen();
        }
    }

    // Going full screen uses the chosen resolution; leaving it gives back the window as it was. The state is
    // read before the switch, since a real window reports the change only a frame later.
    private void ToggleFullScreen()
    {
        bool wasFull = Screen.FullScreen;
        // The same switch as the options' full screen: the next start opens the way the player left it.
        PlayerOptions.Current.FullScreen = !wasFull;
        if (wasFull)
        {
            if (windowedWidth > 0)
            {
                Screen.SetResolution(windowedWidth, windowedHeight, false);
            }
            else
            {
                Screen.FullScreen = false;
            }
            return;
        }
        windowedWidth = Screen.Width;
        windowedHeight = Screen.Height;
        if (resolutions.Length == 0)
        {
            Screen.FullScreen = true;
            return;
        }
        var r = resolutions[System.Math.Clamp(resolutionIndex, 0, resolutions.Length - 1)];
        Screen.SetResolution(r.Width, r.Height, true, r.RefreshRate);
    }

    /// <summary>"Start Game": closes the menu, resumes play and hands out the weapon in the held slot.</summary>
    public void StartGame()
    {
        startGame = false;
        mainMenu = false;
        Pause();
        var held = HeldWeapon();
        if (weaponManager != null && held != null)
        {
            held.SceneObject.SetActive(true);
            weaponManager.TakeFirstWeapon(held.SceneObject);
        }
    }

    /// <summary>"Restart Game": normal speed and this scene again, or the first scene where the scene says so.</summary>
    public void RestartGame()
    {
        Time.TimeScale = 1f;
        var scenes = Engine?.Scenes;
        if (scenes is null)
        {
            return;
        }
        int here = restartThisScene ? scenes.GetBuildIndex(scenes.ActiveScene.Name) : -1;
        scenes.LoadScene(here >= 0 ? here : 0);
    }

    // A one-shot, so a click that loads another scene still plays out.
    private void Click()
    {
        if (clickSound != null && clickSound.Clip != null)
        {
            clickSound.PlayOneShot(clickSound.Clip);
        }
    }

    // The slots' selection is refreshed only in running frames; before the first one the slot index names it.
    private WeaponScript? HeldWeapon()
    {
        if (weaponManager == null)
        {
            return null;
        }
        if (weaponManager.SelectedWeapon)
        {
            return weaponManager.SelectedWeapon;
        }
        var slots = weaponManager.allWeapons;
        int i = weaponManager.index;
        return i >= 0 && i < slots.Count && slots[i] ? slots[i] : null;
    }

    private static WeaponManager? FindWeaponManager()
    {
        var player = SceneObject.FindWithTag("Player");
        if (player is null)
        {
            return null;
        }
        foreach (var manager in player.Transform.Root.GetComponentsInChildren<WeaponManager>())
        {
            if (manager.IsActiveAndEnabled)
            {
                return manager;
            }
        }
        return null;
    }

    /// <summary>
    /// How many dialogs that need the mouse are shown (they say so themselves); while any is, the menu
    /// neither opens nor holds the mouse.
    /// </summary>
    public int DialogsShown { get; set; }

    private void HoldCursor(bool hold)
    {
        if (hold && DialogsShown > 0)
        {
            return;
        }
        Input.CursorLocked = hold;
        Input.CursorVisible = !hold;
    }
}
