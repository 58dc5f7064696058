namespace Vantora.Engine.Input;

/// <summary>
/// The keys the engine knows. The mouse buttons are keys too (<see cref="Mouse0"/> is the
/// primary button), so code that walks every key sees clicks as well.
/// </summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>The Backspace key.</summary>
    Backspace,
    /// <summary>The Tab key.</summary>
    Tab,
    /// <summary>The Return (Enter) key.</summary>
    Return,
    /// <summary>The Escape key.</summary>
    Escape,
    /// <summary>The Space key.</summary>
    Space,
    /// <summary>The Delete key.</summary>
    Delete,
    /// <summary>The Insert key.</summary>
    Insert,
    /// <summary>The Home key.</summary>
    Home,
    /// <summary>The End key.</summary>
    End,
    /// <summary>The Page Up key.</summary>
    PageUp,
    /// <summary>The Page Down key.</summary>
    PageDown,
    /// <summary>The Up arrow key.</summary>
    UpArrow,
    /// <summary>The Down arrow key.</summary>
    DownArrow,
    /// <summary>The Left arrow key.</summary>
    LeftArrow,
    /// <summary>The Right arrow key.</summary>
    RightArrow,
    /// <summary>The 0 key of the main row.</summary>
    Alpha0,
    /// <summary>The 1 key of the main row.</summary>
    Alpha1,
    /// <summary>The 2 key of the main row.</summary>
    Alpha2,
    /// <summary>The 3 key of the main row.</summary>
    Alpha3,
    /// <summary>The 4 key of the main row.</summary>
    Alpha4,
    /// <summary>The 5 key of the main row.</summary>
    Alpha5,
    /// <summary>The 6 key of the main row.</summary>
    Alpha6,
    /// <summary>The 7 key of the main row.</summary>
    Alpha7,
    /// <summary>The 8 key of the main row.</summary>
    Alpha8,
    /// <summary>The 9 key of the main row.</summary>
    Alpha9,
    /// <summary>The A key.</summary>
    A,
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The H key.</summary>
    H,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The W key.</summary>
    W,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,
    /// <summary>The F1 key.</summary>
    F1,
    /// <summary>The F2 key.</summary>
    F2,
    /// <summary>The F3 key.</summary>
    F3,
    /// <summary>The F4 key.</summary>
    F4,
    /// <summary>The F5 key.</summary>
    F5,
    /// <summary>The F6 key.</summary>
    F6,
    /// <summary>The F7 key.</summary>
    F7,
    /// <summary>The F8 key.</summary>
    F8,
    /// <summary>The F9 key.</summary>
    F9,
    /// <summary>The F10 key.</summary>
    F10,
    /// <summary>The F11 key.</summary>
    F11,
    /// <summary>The F12 key.</summary>
    F12,
    /// <summary>The 0 key of the keypad.</summary>
    Keypad0,
    /// <summary>The 1 key of the keypad.</summary>
    Keypad1,
    /// <summary>The 2 key of the keypad.</summary>
    Keypad2,
    /// <summary>The 3 key of the keypad.</summary>
    Keypad3,
    /// <summary>The 4 key of the keypad.</summary>
    Keypad4,
    /// <summary>The 5 key of the keypad.</summary>
    Keypad5,
    /// <summary>The 6 key of the keypad.</summary>
    Keypad6,
    /// <summary>The 7 key of the keypad.</summary>
    Keypad7,
    /// <summary>The 8 key of the keypad.</summary>
    Keypad8,
    /// <summary>The 9 key of the keypad.</summary>
    Keypad9,
    /// <summary>The keypad's period key.</summary>
    KeypadPeriod,
    /// <summary>The keypad's divide key.</summary>
    KeypadDivide,
    /// <summary>The keypad's multiply key.</summary>
    KeypadMultiply,
    /// <summary>The keypad's minus key.</summary>
    KeypadMinus,
    /// <summary>The keypad's plus key.</summary>
    KeypadPlus,
    /// <summary>The keypad's enter key.</summary>
    KeypadEnter,
    /// <summary>The keypad's equals key.</summary>
    KeypadEquals,
    /// <summary>The Minus key.</summary>
    Minus,
    /// <summary>The Equals key.</summary>
    Equals,
    /// <summary>The Left Bracket key.</summary>
    LeftBracket,
    /// <summary>The Right Bracket key.</summary>
    RightBracket,
    /// <summary>The Backslash key.</summary>
    Backslash,
    /// <summary>The Semicolon key.</summary>
    Semicolon,
    /// <summary>The quote key (').</summary>
    Quote,
    /// <summary>The backquote key (`).</summary>
    BackQuote,
    /// <summary>The Comma key.</summary>
    Comma,
    /// <summary>The Period key.</summary>
    Period,
    /// <summary>The Slash key.</summary>
    Slash,
    /// <summary>The Caps Lock key.</summary>
    CapsLock,
    /// <summary>The Scroll Lock key.</summary>
    ScrollLock,
    /// <summary>The Num Lock key.</summary>
    Numlock,
    /// <summary>The Print Screen key.</summary>
    Print,
    /// <summary>The Pause key.</summary>
    Pause,
    /// <summary>The Menu key.</summary>
    Menu,
    /// <summary>The Left Shift key.</summary>
    LeftShift,
    /// <summary>The Right Shift key.</summary>
    RightShift,
    /// <summary>The Left Control key.</summary>
    LeftControl,
    /// <summary>The Right Control key.</summary>
    RightControl,
    /// <summary>The Left Alt key.</summary>
    LeftAlt,
    /// <summary>The Right Alt key.</summary>
    RightAlt,
    /// <summary>The left Command (Windows) key.</summary>
    LeftCommand,
    /// <summary>The right Command (Windows) key.</summary>
    RightCommand,
    /// <summary>Mouse button 0, the primary one.</summary>
    Mouse0,
    /// <summary>Mouse button 1, the secondary one.</summary>
    Mouse1,
    /// <summary>Mouse button 2, the middle one.</summary>
    Mouse2,
    /// <summary>Mouse button 3.</summary>
    Mouse3,
    /// <summary>Mouse button 4.</summary>
    Mouse4,
}
