using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>The game's scenes in this run: which to start, and what to report at the end.</summary>
internal sealed class GameSession
{
    private sealed class Probe : Component, IDrawSource
    {
        public int drawOrder => 0;
        public bool isScreenSpace => true;
        public void AppendDrawCommands(DrawList list, Camera? camera)
        {
            list.Add(new DrawCommand { kind = DrawKind.Sprite, center = new(Screen.width / 2f, Screen.height / 2f), size = new(200, 100), color = Color.FromHex("#22ccff"), sprite = new Sprite("r", SpriteShape.RoundedRectangle) });
            list.Add(new DrawCommand { kind = DrawKind.Sprite, center = new(Screen.width / 2f, Screen.height / 3f), size = new(80, 80), rotationDegrees = 45, color = Color.FromHex("#ff55aa"), sprite = new Sprite("a", SpriteShape.Arrow) });
            list.Add(new DrawCommand { kind = DrawKind.Text, center = new(Screen.width / 2f, Screen.height * 0.75f), size = new(400, 80), text = "Cadenzo 123", fontSize = 48, color = Color.white, alignment = TextAnchor.MiddleCenter, bold = true });
        }
    }

    public GameSession(DesktopOptions options) { }
    public void Start()
    {
        // Until the game's build list table exists, the layout tools are the scenes to load by name.
        if (SceneManager.sceneCountInBuildSettings == 0) SceneManager.SetBuildList(Array.Empty<SceneEntry>(), new[] { LayoutEditorScene.Entry, LayoutEditorPreviewScene.Entry, RecordingScene.Entry });
        new GameObject("probe").AddComponent<Probe>();
    }
    public void AfterFrame() { }
    public void Quit() { }
}
