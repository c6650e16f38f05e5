using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;
using Copperhead.Game.Hud;

namespace Copperhead.Game.Player;

// The menu's drawing: the play-time box, the main window with the start or restart button, the objective
// and the key help, and the resolution and quality windows.
public partial class MainMenu
{
    /// <summary>The key help with the keys the game ships with, one line each.</summary>
    public static readonly string[] HelpLines =
    [
        "Tab - Main Menu",
        "Q - slow motion",
        "P - Fullscreen",
        "C - crouch",
        "Left Ctrl - prone",
        "LMB - fire",
        "RMB - aim",
        "F - weapon pick up",
        "R - reload",
        "Left Shift - run",
        "Space - jump",
        "1/2 - weapon change",
        "While selected STW-25 press G for flashlight",
    ];

    // The play time's texts, its first minutes made ahead, so the ticking clock shows kept ones.
    private const int PlaySecondsMadeAhead = 600;

    private static readonly Color MenuTint = new(1f, 1f, 1f, 0.7f);
    private static readonly Color Cyan = new(0f, 20f, 20f, 0.6f);
    private static readonly Color Light = new(20f, 20f, 20f, 0.6f);

    private Action<int> mainMenuDisplay = null!;
    private Action<int> resolutionsWindow = null!;
    private Action<int> qualityWindow = null!;
    private string[] resolutionLabels = [];

    // Texts rebuilt only when what they show changes, so an open menu allocates nothing per frame.
    private int shownMinutes = -1;
    private int shownSeconds = -1;
    private string yourTime = "";
    private string objectiveDone = "";
    private string? yourTimeFor;
    private string? objectiveDoneFor;
    private ShownTexts? playTimeTexts;

    private void CreateWindowDrawers()
    {
        mainMenuDisplay = MainMenuDisplay;
        resolutionsWindow = Resolutions;
        qualityWindow = QualityWindow;
    }

    private void BuildLabels()
    {
        resolutionLabels = new string[resolutions.Length];
        for (int i = 0; i < resolutions.Length; i++)
        {
            resolutionLabels[i] = SizeText(resolutions[i].Width, resolutions[i].Height);
        }
    }

    private static string SizeText(int width, int height) =>
        width.ToString(CultureInfo.CurrentCulture) + " x " + height.ToString(CultureInfo.CurrentCulture);

    protected override void OnGUI()
    {
        if (guiStyle is not null)
        {
            Gui.Skin = guiStyle;
        }
        Gui.Color = MenuTint;
        UpdateNiceTime();
        int w = Screen.Width / 2;
        int h = Screen.Height / 2;
        if (showTime)
        {
            if (finishedGame)
            {
                Gui.Box(new Rect(w - 100, 40, 200, 30), YourTime());
            }
            else
            {
                Gui.Box(new Rect(w - 50, 40, 100, 30), niceTime);
            }
        }
        if (mainMenu && !OptionsShown)
        {
            // Each window starts from the menu's tint, whatever the one before it left.
            Gui.Window(0, new Rect(w - 250, h - 150, MainWindowWidth, 300), mainMenuDisplay, "Main Menu");
            Gui.Color = MenuTint;
            Gui.Window(1, new Rect(w - 240, h - 100, 150, 100), resolutionsWindow, "Resolution");
            Gui.Color = MenuTint;
            Gui.Window(2, new Rect(w - 85, h - 100, 150, 100), qualityWindow, "Quality");
            Gui.Color = MenuTint;
            if (Gui.Button(new Rect(w + 150, h + 152, 100, 24), "Replays"))
            {
                replays.Toggle();
            }
            replays.Draw(w, h);
            // The version, small under the window, for a player reporting a problem.
            if (Application.Version.Length > 0)
            {
                Gui.Label(new Rect(w - 250, h + 152, MainWindowWidth, 20), Application.Version);
            }
        }
    }

    private void UpdateNiceTime()
    {
        float minutes = MathF.Floor(timer / 60f);
        float seconds = MathF.Floor(timer - minutes * 60f);
        if ((int)minutes == shownMinutes && (int)seconds == shownSeconds)
        {
            return;
        }
        shownMinutes = (int)minutes;
        shownSeconds = (int)seconds;
        niceTime = PlayTimeText(minutes, seconds);
    }

    // "{0:0}:{1:00}" of the floored minutes and seconds, as a kept text of that reading. Whole numbers are
    // written as such: custom float formats allocate on every call.
    private string PlayTimeText(float minutes, float seconds)
    {
        if (playTimeTexts is null)
        {
            playTimeTexts = new ShownTexts(PlaySecondsMadeAhead + 1024);
            for (int t = 0; t < PlaySecondsMadeAhead; t++)
            {
                PlayTimeText(t / 60, t % 60);
            }
        }
        if (minutes < 0f || seconds < 0f || minutes > 1e6f)
        {
            return string.Create(CultureInfo.CurrentCulture, $"{minutes:0}:{seconds:00}");
        }
        Span<char> text = stackalloc char[32];
        ((int)minutes).TryFormat(text, out int n, default, CultureInfo.CurrentCulture);
        text[n++] = ':';
        if (seconds < 10f)
        {
            text[n++] = '0';
        }
        ((int)seconds).TryFormat(text[n..], out int written, default, CultureInfo.CurrentCulture);
        return playTimeTexts.Get(text[..(n + written)]);
    }

    // The finished texts are built only when shown, and again only when the time they show changes.
    private string YourTime()
    {
        if (!ReferenceEquals(yourTimeFor, niceTime))
        {
            yourTimeFor = niceTime;
            yourTime = "Your Time | " + niceTime;
        }
        return yourTime;
    }

    private string ObjectiveDone()
    {
        if (!ReferenceEquals(objectiveDoneFor, niceTime))
        {
            objectiveDoneFor = niceTime;
            objectiveDone = "Objective: Completed with time: " + niceTime + " min";
        }
        return objectiveDone;
    }

    /// <summary>The main window: resolution and quality, the start or restart button, the objective and the key help.</summary>
    public void MainMenuDisplay(int windowID)
    {
        GuiLayout.Space(10);
        GuiLayout.BeginHorizontal();
        GuiLayout.Box(ChosenResolutionText(), 150, 20);
        GuiLayout.Box(QualityName(), 150, 20);
        GuiLayout.Space(15);
        GuiLayout.BeginVertical();
        if (startGame)
        {
            if (GuiLayout.Button("Start Game", 150, 30))
            {
                Click();
                StartGame();
            }
        }
        else if (GuiLayout.Button("Restart Game", 150, 30))
        {
            Click();
            RestartGame();
        }
        if (GuiLayout.Button("Options", 150, 24))
        {
            Click();
            OpenOptions();
        }
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
        GuiLayout.Space(90);
        Gui.Color = new Color(0f, 20f, 0f, 0.6f);
        ObjectiveLabel(finishedGame ? ObjectiveDone() : objective ?? "");
        GuiLayout.Space(5);
        Gui.Color = Color.White;
        scroll = GuiLayout.BeginScrollView(scroll, 480, 115);
        Gui.Color = new Color(20f, 20f, 0f, 0.6f);
        var lines = HelpInForce();
        for (int i = 0; i < lines.Length; i++)
        {
            GuiLayout.Label(lines[i]);
        }
        GuiLayout.EndScrollView();
    }

    // The objective line breaks into as many lines as it needs to stay inside the main window, however long
    // the scene's text; a line that fits keeps its single line's height, so the help list below keeps its place.
    private void ObjectiveLabel(string text)
    {
        var skin = guiStyle ?? Gui.Skin ?? GuiSkin.Default;
        if (objectiveStyle is null || !ReferenceEquals(objectiveStyleOf, skin.Label))
        {
            objectiveStyleOf = skin.Label;
            objectiveStyle = skin.Label.Clone();
            objectiveStyle.WordWrap = true;
            objectiveLinesFor = null;
        }
        float width = MainWindowWidth - skin.Window.Padding.Horizontal - objectiveStyle.Padding.Horizontal;
        if (!ReferenceEquals(objectiveLinesFor, text) || objectiveLinesWidth != width)
        {
            objectiveLinesFor = text;
            objectiveLinesWidth = width;
            objectiveLines = WrappedLineCount(text, objectiveStyle, width);
        }
        GuiLayout.Label(text, objectiveStyle, 0f, objectiveLines * objectiveStyle.LineHeight + objectiveStyle.Padding.Vertical);
    }

    /// <summary>How many lines <paramref name="text"/> takes in <paramref name="style"/>, broken between words to fit <paramref name="width"/>.</summary>
    public static int WrappedLineCount(string text, GuiStyle style, float width)
    {
        int lines = 0;
        foreach (string paragraph in text.Split('\n'))
        {
            lines++;
            string current = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && style.MeasureText(candidate) > width)
                {
                    lines++;
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
        }
        return System.Math.Max(lines, 1);
    }

    private const float MainWindowWidth = 500f;
    private GuiStyle? objectiveStyle;
    private GuiStyle? objectiveStyleOf;
    private string? objectiveLinesFor;
    private float objectiveLinesWidth;
    private int objectiveLines = 1;

    /// <summary>
    /// The resolution window: one button per display resolution, the chosen one in cyan. A click chooses
    /// that entry and shows it chosen at once, in a window too, where it waits for full screen (in full
    /// screen it applies at once, so the chosen entry is then the size shown).
    /// </summary>
    public void Resolutions(int windowID)
    {
        Gui.BringWindowToFront(windowID);
        scroll2 = GuiLayout.BeginScrollView(scroll2, 140, 75);
        for (int i = 0; i < resolutions.Length; i++)
        {
            var r = resolutions[i];
            Gui.Color = i == resolutionIndex ? Cyan : Light;
            if (GuiLayout.Button(resolutionLabels[i]))
            {
                Click();
                resolutionIndex = i;
                // In a window the choice waits for the next switch to full screen.
                if (Screen.FullScreen)
                {
                    Screen.SetResolution(r.Width, r.Height, true, r.RefreshRate);
                }
            }
        }
        GuiLayout.EndScrollView();
    }

    /// <summary>The quality window: one button per quality level, the current one in cyan.</summary>
    public void QualityWindow(int windowID)
    {
        Gui.BringWindowToFront(windowID);
        scroll3 = GuiLayout.BeginScrollView(scroll3, 140, 75);
        string current = QualityName();
        for (int i = 0; i < QualityNames.Length; i++)
        {
            Gui.Color = QualityNames[i] == current ? Cyan : Light;
            if (GuiLayout.Button(QualityNames[i]))
            {
                Click();
                QualitySettings.SetQualityLevel(i, true);
                // The player's choice is theirs for the next start too.
                SettingsStore.Current.SetInt(GameConstants.QualityKey, i);
            }
        }
        GuiLayout.EndScrollView();
    }

    private string ChosenResolutionText()
    {
        if (resolutionIndex >= 0 && resolutionIndex < resolutionLabels.Length)
        {
            return resolutionLabels[resolutionIndex];
        }
        // No resolution list from the display: the window's own size.
        if (chosenFallback is null || fallbackW != Screen.Width || fallbackH != Screen.Height)
        {
            fallbackW = Screen.Width;
            fallbackH = Screen.Height;
            chosenFallback = SizeText(fallbackW, fallbackH);
        }
        return chosenFallback;
    }

    private string? chosenFallback;
    private int fallbackW;
    private int fallbackH;

    private string QualityName()
    {
        int level = QualitySettings.GetQualityLevel();
        return level >= 0 && level < QualityNames.Length ? QualityNames[level] : "";
    }
}
