/*
 * Calls into the native SDL2 library through P/Invoke, with the constants and byte offsets callers
 * need to read its flags and raw mouse events. The static constructor registers Resolve for the
 * assembly, so the first call here already goes through it; Resolve hands the search to TryLoad,
 * which pairs the platform's file names with the folders a .NET app may keep native libraries in.
 * The three properties turn a missing library or entry point into a fallback value, while the
 * imported methods let that exception reach the caller.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// The few SDL2 calls MonoGame does not expose (message boxes, the clipboard, window flags, the event watch), bound to
/// the SDL2 library MonoGame ships and has already loaded.
/// </summary>
internal static class Sdl
{
    private const string Library = "SDL2";

    public const uint InitVideo = 0x00000020;
    public const uint WindowMinimized = 0x00000040;
    public const uint MessageBoxError = 0x00000010;
    public const uint MessageBoxInformation = 0x00000040;

    /// <summary>
    /// The runtime accepts one resolver per assembly and throws on a second registration, so
    /// another library's import in this assembly has to be handled in Resolve too.
    /// </summary>
    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    public static string LastError
    {
        get
        {
            // SDL returns a null pointer or UTF-8 text; the text is copied into a managed string.
            // If SDL2 cannot be loaded, the load failure's own message stands in for the SDL
            // error.
            try { return Marshal.PtrToStringUTF8(SDL_GetError()) ?? ""; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return e.Message; }
        }
    }

    public static bool VideoIsRunning
    {
        get
        {
            // SDL_WasInit returns the initialised subsystems among those asked for, so a zero
            // result means video is not up.
            try { return (SDL_WasInit(InitVideo) & InitVideo) != 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }
    }

    /// <summary>The video driver SDL runs on (x11, wayland, ...), or "" when it cannot say.</summary>
    public static string VideoDriver
    {
        get
        {
            try { return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()) ?? ""; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
        }
    }

    [DllImport(Library, EntryPoint = "SDL_ShowSimpleMessageBox", CallingConvention = CallingConvention.Cdecl)]
    public static extern int ShowSimpleMessageBox(uint flags,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string title,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string message,
        IntPtr window);

    [DllImport(Library, EntryPoint = "SDL_SetClipboardText", CallingConvention = CallingConvention.Cdecl)]
    public static extern int SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(Library, EntryPoint = "SDL_GetWindowFlags", CallingConvention = CallingConvention.Cdecl)]
    public static extern uint GetWindowFlags(IntPtr window);

    [DllImport(Library, EntryPoint = "SDL_SetWindowMinimumSize", CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetWindowMinimumSize(IntPtr window, int width, int height);

    public const uint MouseButtonDownEvent = 0x401;
    public const uint MouseButtonUpEvent = 0x402;
    public const byte LeftButton = 1;
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    public const int MouseButtonOffset = 16;
    /// <summary>
    /// Button, state, clicks and padding take one byte each from 16 to 19, so x, a 4-byte integer,
    /// starts at 20 and y at 24.
    /// </summary>
    public const int MouseXOffset = 20;
    public const int MouseYOffset = 24;

    /// <summary>SDL_EventFilter: called for each event as it is queued; the return value is ignored for watches.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    /// <summary>
    /// Native code holds just a function pointer, which does not keep the delegate alive: the
    /// caller must hold a reference to it until DelEventWatch, or the collector may free it while
    /// SDL still calls it.
    /// </summary>
    [DllImport(Library, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void AddEventWatch(EventFilter filter, IntPtr userData);

    /// <summary>
    /// SDL finds the watch by callback and user data together, so pass the same delegate instance
    /// and the same pointer as when adding.
    /// </summary>
    [DllImport(Library, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void DelEventWatch(EventFilter filter, IntPtr userData);

    /// <summary>
    /// Returned as a pointer because SDL owns the string; a string return type would make the
    /// marshaller try to free it.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetError();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_WasInit(uint flags);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        // Zero sends the import back to the runtime's default search, which throws
        // DllNotFoundException if that fails too.
        if (name != Library) return IntPtr.Zero;
        return TryLoad(out var handle) ? handle : IntPtr.Zero;
    }

    private static bool TryLoad(out IntPtr handle)
    {
        var assembly = typeof(Sdl).Assembly;
        foreach (var file in FileNames())
        {
            // The runtime's own probing for this assembly comes before the explicit folders, and a
            // name is tried everywhere before the next name is.
            if (NativeLibrary.TryLoad(file, assembly, null, out handle)) return true;
            foreach (var dir in NativeFolders())
                if (NativeLibrary.TryLoad(Path.Combine(dir, file), out handle)) return true;
        }
        handle = IntPtr.Zero;
        return false;
    }

    private static string[] FileNames() =>
        OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2.so"];

    private static IEnumerable<string> NativeFolders()
    {
        var baseDir = AppContext.BaseDirectory;
        yield return baseDir;
        yield return Path.Combine(baseDir, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        // The process's architecture counts, not the machine's: a 32-bit process on 64-bit Windows
        // gives win-x86. macOS uses plain osx, without an architecture.
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        yield return Path.Combine(baseDir, "runtimes", os == "osx" ? "osx" : $"{os}-{arch}", "native");
    }
}
