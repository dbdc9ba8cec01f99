/*
 * Translates X keysyms into Raylib key codes through three contiguous ranges and then a table of
 * single keys. X11InputReader calls it once per hardware keycode while it is being constructed and
 * keeps the results in an array, so no translation happens per event. A result of 0 makes the
 * reader drop that key's events.
 */
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>An X keysym (of a key's first level) as the window's key code (Raylib's numbering, which the
/// key map uses); 0 for keys the game does not read.</summary>
internal static class X11KeyCodes
{
    public static int ToWindowKey(nuint keysym)
    {
        ulong k = keysym;
        // Keysyms of basic Latin characters equal their character codes, so 'd' is 3 past 'a' and
        // gives KeyboardKey.A + 3. Capitals are not matched; the caller asks for shift level 0,
        // which normally yields lower case.
        if (k >= 'a' && k <= 'z') return (int)KeyboardKey.A + (int)(k - 'a');
        if (k >= '0' && k <= '9') return (int)KeyboardKey.Zero + (int)(k - '0');
        // F1 to F12 are consecutive in both numberings: 0xffc2 is 4 past 0xffbe and gives F5.
        if (k >= 0xffbe && k <= 0xffc9) return (int)KeyboardKey.F1 + (int)(k - 0xffbe);
        return k switch
        {
            ' ' => (int)KeyboardKey.Space,
            ';' => (int)KeyboardKey.Semicolon,
            ',' => (int)KeyboardKey.Comma,
            '.' => (int)KeyboardKey.Period,
            '`' => (int)KeyboardKey.Grave,
            '-' => (int)KeyboardKey.Minus,
            '=' => (int)KeyboardKey.Equal,
            '/' => (int)KeyboardKey.Slash,
            '\'' => (int)KeyboardKey.Apostrophe,
            '\\' => (int)KeyboardKey.Backslash,
            '[' => (int)KeyboardKey.LeftBracket,
            ']' => (int)KeyboardKey.RightBracket,
            0xff1b => (int)KeyboardKey.Escape,
            0xff0d => (int)KeyboardKey.Enter,
            0xff8d => (int)KeyboardKey.KpEnter,
            0xff08 => (int)KeyboardKey.Backspace,
            0xff09 => (int)KeyboardKey.Tab,
            0xff51 => (int)KeyboardKey.Left,
            0xff52 => (int)KeyboardKey.Up,
            0xff53 => (int)KeyboardKey.Right,
            0xff54 => (int)KeyboardKey.Down,
            0xff50 => (int)KeyboardKey.Home,
            0xff57 => (int)KeyboardKey.End,
            0xff55 => (int)KeyboardKey.PageUp,
            0xff56 => (int)KeyboardKey.PageDown,
            0xffff => (int)KeyboardKey.Delete,
            0xffe1 => (int)KeyboardKey.LeftShift,
            0xffe2 => (int)KeyboardKey.RightShift,
            0xffe3 => (int)KeyboardKey.LeftControl,
            0xffe4 => (int)KeyboardKey.RightControl,
            0xffe9 => (int)KeyboardKey.LeftAlt,
            0xffea => (int)KeyboardKey.RightAlt,
            _ => 0,
        };
    }
}
