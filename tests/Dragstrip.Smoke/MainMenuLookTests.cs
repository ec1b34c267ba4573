using System.Numerics;
using Dragstrip.Engine.Raylib;
using Dragstrip.Tools;

namespace Dragstrip.Smoke;

/// <summary>
/// The main menu in the real window, booted in English and in Arabic: the button labels at a readable
/// size in either script, and the side bar, opened, with its whole column on the screen.
/// </summary>
public sealed class MainMenuLookTests : IClassFixture<MainMenuLookTests.Shots>
{
    const int Width = 1280, Height = 720;

    /// <summary>A screen rectangle in image pixels (y down).</summary>
    public readonly record struct Box(int X0, int Y0, int X1, int Y1);

    /// <summary>What one boot showed: the menu, then the menu with its side bar open, and where the objects were.</summary>
    public sealed record Shot(PngImage Menu, PngImage Open, Dictionary<string, Box> Faces, string ArrowClosed, string ArrowOpen);

    public sealed class Shots : IDisposable
    {
        public static readonly string[] Languages = ["en", "ar"];
        public static readonly string[] MainButtons = ["DealerButton", "UpgradesButton", "GarageButton", "CustomizeButton", "ProfileButton", "OptionsButton"];
        public static readonly string[] SideButtons = ["AchievementsButton", "RewardsButton", "AboutButton"];

        public readonly VirtualDisplay Display = new();
        public readonly string Folder = Directory.CreateTempSubdirectory("dragstrip-menu-look-").FullName;
        public readonly Dictionary<string, Shot> ByLanguage = new();

        public Shots()
        {
            Display.ExportToThisProcess();
            try
            {
                foreach (string lang in Languages) ByLanguage[lang] = Take(lang);
            }
            finally
            {
                ProcessState.Reset();
            }
        }

        Shot Take(string lang)
        {
            // A player past the tutorial: the menu without the name window over it.
            Directory.CreateDirectory(Path.Combine(Folder, "data-" + lang));
            SaveFixtures.Write("new-player", Path.Combine(Folder, "data-" + lang));
            using var host = DesktopHost.Open(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataDir = Path.Combine(Folder, "data-" + lang) },
                "dragstrip-menu-look");
            // Another test (or the other language) may have started the game in this process before, on an engine since gone.
            ProcessState.Reset();
            StringManager.LanguageOverride = lang;
            GameBoot.RegisterScenes();
            host.LoadFirstScene(Global.LoaderSceneName);
            string menuPath = Path.Combine(Folder, $"menu-{lang}.png"), openPath = Path.Combine(Folder, $"open-{lang}.png");
            var faces = new Dictionary<string, Box>();
            string arrowClosed = "", arrowOpen = "";
            int ready = -1;
            host.Run(60 * 30, n =>
            {
                if (ready < 0)
                {
                    if (!Loader.instance.IsAlive() && MenuControl.InputEnabled) ready = n;
                    return;
                }
                MainPane pane = MenuControl.instance!.mainPane!;
                Camera camera = MenuControl.instance.mainCam!;
                if (n == ready + 20)
                {
                    foreach (string name in MainButtons) faces[name] = FaceBox(camera, name);
                    host.CaptureNextFrame(menuPath);
                }
                else if (n == ready + 22)
                {
                    arrowClosed = Arrow();
                    pane.ToggleButtonBarAction();
                }
                else if (n == ready + 30)
                {
                    foreach (string name in SideButtons) faces[name] = FaceBox(camera, name);
                    faces["ItemsBack"] = SpriteBox(camera, GameObject.Find("ItemsBack")!.GetComponent<SpriteRenderer>()!);
                    arrowOpen = Arrow();
                    host.CaptureNextFrame(openPath);
                }
                else if (n == ready + 32)
                {
                    Application.Quit();
                }
            });
            Assert.True(ready >= 0, $"the menu never took input in {lang}");
            return new Shot(PngImage.Load(menuPath), PngImage.Load(openPath), faces, arrowClosed, arrowOpen);
        }

        static string Arrow() => GameObject.Find("MoreArrow")!.GetComponent<TextMesh>()!.Text;

        static Box FaceBox(Camera camera, string button) =>
            SpriteBox(camera, GameObject.Find(button)!.Transform.Find("Face")!.GetComponent<SpriteRenderer>()!);

        static Box SpriteBox(Camera camera, SpriteRenderer sprite)
        {
            Vector3 scale = sprite.Transform.LossyScale;
            Vector2 size = sprite.Sprite!.Size * new Vector2(scale.X, scale.Y);
            Vector3 centre = sprite.Transform.TransformPoint(new Vector3(sprite.Sprite.Bounds.Center.X, sprite.Sprite.Bounds.Center.Y, 0));
            Vector3 a = camera.WorldToScreenPoint(centre - new Vector3(size / 2, 0));
            Vector3 b = camera.WorldToScreenPoint(centre + new Vector3(size / 2, 0));
            return new Box((int)MathF.Round(MathF.Min(a.X, b.X)), (int)MathF.Round(Height - MathF.Max(a.Y, b.Y)),
                (int)MathF.Round(MathF.Max(a.X, b.X)), (int)MathF.Round(Height - MathF.Min(a.Y, b.Y)));
        }

        public void Dispose()
        {
            Display.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    readonly Shots shots;

    public MainMenuLookTests(Shots shots) => this.shots = shots;

    // The labels' light ink on the grey button faces.
    static bool Ink((byte R, byte G, byte B, byte A) p) => Math.Min(p.R, Math.Min(p.G, p.B)) > 185;

    /// <summary>The rows of a button face, away from its rim, that hold label ink: the label's height in pixels.</summary>
    static int InkHeight(PngImage image, Box face)
    {
        int top = int.MaxValue, bottom = -1;
        for (int y = face.Y0 + 6; y < face.Y1 - 6; y++)
            for (int x = face.X0 + 8; x < face.X1 - 8; x++)
                if (Ink(image[x, y]))
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
        return bottom < 0 ? 0 : bottom - top + 1;
    }

    [Fact]
    public void The_button_labels_are_as_tall_in_arabic_as_in_english()
    {
        foreach (string button in Shots.MainButtons)
        {
            int en = InkHeight(shots.ByLanguage["en"].Menu, shots.ByLanguage["en"].Faces[button]);
            int ar = InkHeight(shots.ByLanguage["ar"].Menu, shots.ByLanguage["ar"].Faces[button]);
            Assert.True(en >= 11, $"{button}: the English label is {en} px high");
            Assert.True(ar >= en * 0.9, $"{button}: the Arabic label is {ar} px high against {en} px in English");
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void The_open_side_bar_shows_its_whole_column_and_its_tab_points_back(string lang)
    {
        Shot shot = shots.ByLanguage[lang];
        // The tab's arrow points the way the bar will move.
        Assert.Equal((">", "<"), (shot.ArrowClosed, shot.ArrowOpen));
        Box column = shot.Faces["ItemsBack"];
        Assert.True(column.X0 >= 4 && column.X1 < Width, $"the column spans {column.X0}..{column.X1}");
        foreach (string button in Shots.SideButtons)
        {
            Box face = shot.Faces[button];
            Assert.True(face.X0 >= column.X0 && face.X1 <= column.X1, $"{button} spans {face.X0}..{face.X1}, its column {column.X0}..{column.X1}");
            // The button's grey face is drawn from its left edge on: the strip just inside it is not the backdrop.
            int cy = (face.Y0 + face.Y1) / 2, grey = 0;
            for (int y = cy - 8; y <= cy + 8; y++)
                for (int x = face.X0 + 3; x < face.X0 + 9; x++)
                    if (shot.Open[x, y] is var p && Math.Abs(p.R - p.B) < 40 && p.R is > 70 and < 200) grey++;
            Assert.True(grey > 17 * 6 * 0.8, $"{button}: {grey} grey pixels at its left edge");
            int ink = InkHeight(shot.Open, face);
            Assert.True(ink >= 7, $"{button}: its label is {ink} px high (face {face})");
        }
    }
}
