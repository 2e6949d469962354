using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Input;

namespace Tavrio.HyperCasual;

/// <summary>
/// A hidden sequence of presses on a 3 × 3 grid (1 at the bottom left, row by row) that opens the debug menu.
/// The mouse's left button and touches both count; a press is its first frame down. The sequence is a setting.
/// </summary>
public sealed class HiddenCommand : Component
{
    private const string blanks = "         ";

    public string password = "";
    public string word = "";
    public bool down;
    public Action? onMatch;

    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(password))
            password = blanks; // no press produces a blank, so nothing matches
        else if (password.Any(c => c is < '1' or > '9'))
            Log.Warning("HiddenCommand: the sequence (setting hiddenCommandPassword) may hold only the digits 1 to 9; no input can match it");
        word = new string(' ', password.Length);
    }

    protected override void OnFrame(float dt)
    {
        var input = Scene.Input;
        var pressed = input.TouchCount > 0 || input.IsDown(PointerButton.Left);
        if (pressed && !down)
        {
            var at = input.TouchCount > 0 ? input.Touches[0].Position : input.MousePosition;
            Press(at.X, at.Y, Scene.Screen.Width, Scene.Screen.Height);
        }
        down = pressed;
    }

    /// <summary>One press at a pixel position (origin bottom left); a press outside the grid is ignored.</summary>
    public void Press(float x, float y, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return;
        var column = (int)MathF.Floor(3 * x / screenWidth);
        var row = (int)MathF.Floor(3 * y / screenHeight);
        if (column is < 0 or > 2 || row is < 0 or > 2)
            return;
        var digit = (char)('1' + column + 3 * row);
        if (word.Length > 0)
            word = word[1..] + digit;
        if (word == password)
            onMatch?.Invoke();
    }
}
