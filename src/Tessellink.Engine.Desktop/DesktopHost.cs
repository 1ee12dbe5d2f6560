using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using NumericsVector2 = System.Numerics.Vector2;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// The game's window. Each MonoGame update (a fixed step of 1/60 s, vsync on) turns the mouse, Escape
/// and typed text into engine input, steps the world one frame and shows any alert the frame raised;
/// each draw fills the letterbox bars, lets the screen renderer draw the reference screen's backdrop,
/// scaled to fit (unless the UI's opaque background hides it), and then draws the world cameras' meshes and every active UI root of the world over it (<see cref="UiRenderer"/>).
/// A scripted run posts its input before each step, and a <see cref="FrameTimeRecorder"/> is told each frame's step, draw and present times.
/// Minimising the window pauses the game and restoring it resumes it; a focus change alone does neither,
/// except while a link the game opened is out (<see cref="HostPauseRule"/>). When the world fails, the loop stops, the pending alerts are shown, and
/// <see cref="Run"/> returns <see cref="DesktopExitCodes.FatalError"/>.
/// </summary>
public sealed class DesktopHost : Game
{
    public const double FrameSeconds = 1.0 / 60.0;
    private const int MinimumWindowWidth = 180;
    private const int MinimumWindowHeight = 320;
    private static readonly Color BarColor = new(0x15, 0x19, 0x20);

    private readonly EngineContext _context;
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly RasterizerState _clipToScreen = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private SpriteBatch? _batch;
    private Texture2D? _pixel;
    private ScreenCanvas? _canvas;
    private FontLibrary? _fonts;
    private UiRenderer? _ui;
    private bool _graphicsReady;
    private bool _stopped;
    private readonly HostPauseRule _pause = new();
    private readonly WindowInputLatch _latch = new();
    // Kept in a field so the collector leaves the callback SDL holds alone.
    private Sdl.EventFilter? _buttonWatch;
    private bool _buttonWasPressed;
    private bool _consoleKeyDown;
    private Point _clientSize;
    // A screenshot run shoots after this many world frames, however many draws a slow machine skips.
    private int _framesStepped;

    private DesktopHost(EngineContext context, DesktopHostOptions options)
    {
        _context = context;
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            IsFullScreen = false,
        };
        var (width, height) = Letterbox.DefaultWindowSize(GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameSeconds);
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.TextInput += OnTextInput;
        context.Services.UrlOpener = _pause.Track(context.Services.UrlOpener);
        Window.KeyDown += (_, e) => { if (e.Key == Keys.Escape) _latch.BackPressed(); };
        Window.KeyUp += (_, e) => { if (e.Key == Keys.Escape) _latch.BackReleased(); };
    }

    public int ExitCode { get; private set; } = DesktopExitCodes.Success;

    private World World => _context.World;
    private DesktopAlert? Alert => _context.Services.Alert as DesktopAlert;

    /// <summary>Opens the window, runs the game until the window closes, and returns the exit code.</summary>
    public static int Run(EngineContext context, DesktopHostOptions options)
    {
        DesktopHost host;
        try { host = new DesktopHost(context, options); }
        catch (Exception e)
        {
            ReportNoWindow(e);
            return DesktopExitCodes.NoWindow;
        }
        using (host)
        {
            try { host.Run(); }
            catch (Exception e) when (!host._graphicsReady)
            {
                ReportNoWindow(e);
                return DesktopExitCodes.NoWindow;
            }
            catch (Exception e)
            {
                Log.Error("The game window stopped on an unexpected error:", e);
                return DesktopExitCodes.Error;
            }
            return host.ExitCode;
        }
    }

    private static void ReportNoWindow(Exception e)
    {
        string cause = e is DllNotFoundException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        if (!DesktopEnvironment.HasDisplay)
        {
            Log.Error($"Could not open the game window: there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                      $"Run the game in a desktop session, or under a virtual display: xvfb-run -a dotnet run --project src/Tessellink.Desktop. ({cause})");
        }
        else
        {
            Log.Error($"Could not open the game window with an OpenGL context ({cause}). " +
                      "The window needs OpenGL drivers: on Debian install the Mesa drivers (apt-get install libgl1-mesa-dri).");
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        _graphicsReady = true;
        try { Sdl.SetWindowMinimumSize(Window.Handle, MinimumWindowWidth, MinimumWindowHeight); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Log.Warning($"No minimum window size: {e.Message}"); }
        TrackClientSize();
        WatchButtons();
        Log.Info($"Graphics: {GraphicsAdapter.DefaultAdapter.Description} on {Sdl.VideoDriver}, {GraphicsDevice.Adapter.CurrentDisplayMode.Width} x {GraphicsDevice.Adapter.CurrentDisplayMode.Height} display");
        if (Sdl.VideoDriver is "offscreen" or "dummy")
            Log.Warning($"No display: the window is drawn off screen ({Sdl.VideoDriver} video driver) and nobody can see it.");
        try { _options.StartGame(); }
        catch (Exception e)
        {
            Log.Error("The game failed to start:", e);
            World.RaiseFatal(e is FatalErrorException { InnerException: { } inner } ? inner : e);
        }
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _pixel = new Texture2D(GraphicsDevice, 1, 1);
        _pixel.SetData([Color.White]);
        _canvas = new ScreenCanvas(_batch, _pixel);
        _fonts = FontLibrary.Load(_options.FontDirectory);
        _ui = new UiRenderer(GraphicsDevice, _context.Assets, _fonts);
    }

    protected override void UnloadContent()
    {
        if (_buttonWatch != null)
        {
            try { Sdl.DelEventWatch(_buttonWatch, IntPtr.Zero); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _buttonWatch = null;
        }
        _ui?.Dispose();
        _fonts?.Dispose();
        _pixel?.Dispose();
        _batch?.Dispose();
        _clipToScreen.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_stopped) return;
        if (_options.CloseRequested.IsCancellationRequested)
        {
            Log.Info("Closing on request.");
            Stop(DesktopExitCodes.Success);
            return;
        }
        // A loaded machine runs several fixed steps per draw; a screenshot run stops stepping at its frame.
        if (_options.ScreenshotPath != null && _framesStepped >= _options.ScreenshotAfterFrames) return;
        TrackPause();
        TrackClientSize();
        PollInput();
        PollConsoleKey();
        _options.BeforeStep?.Invoke();
        _options.FrameTimes?.StepStarting();
        bool stepped = World.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        _options.FrameTimes?.StepDone();
        if (!stepped)
        {
            StopOnFatalError();
            return;
        }
        _framesStepped++;
        Alert?.ShowPending(Window.Handle, asError: false);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        _options.FrameTimes?.DrawStarting();
        GraphicsDevice.Clear(BarColor);
        if (_canvas != null && _batch != null)
        {
            var area = Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            if (area.Width > 0 && area.Height > 0)
            {
                _canvas.Area = area;
                _ui?.Gather(World);
                // A screen whose opaque background fills the reference area hides the backdrop: it is not drawn.
                if (_ui == null || !_ui.Covers(area.X, area.Y, area.Width, area.Height))
                {
                    GraphicsDevice.ScissorRectangle = new Rectangle(area.X, area.Y, area.Width, area.Height);
                    _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _clipToScreen);
                    _options.Renderer.Render(_canvas);
                    _batch.End();
                }
                _ui?.DrawGathered();
            }
        }
        if (_context.Services.ScreenCapture is DesktopScreenCapture { HasWaiting: true } capture) capture.Deliver(ReadFrame());
        if (_options.ScreenshotPath != null && !_stopped && _framesStepped >= _options.ScreenshotAfterFrames)
        {
            Stop(TakeScreenshot(_options.ScreenshotPath) ? DesktopExitCodes.Success : DesktopExitCodes.Error);
        }
        base.Draw(gameTime);
        _options.FrameTimes?.DrawDone(_ui, GraphicsDevice.PresentationParameters.BackBufferWidth * GraphicsDevice.PresentationParameters.BackBufferHeight);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _options.FrameTimes?.Presented();
    }

    private void Stop(int exitCode)
    {
        _stopped = true;
        ExitCode = exitCode;
        Exit();
    }

    private void StopOnFatalError()
    {
        var error = World.FatalError;
        Log.Error($"The game stopped on a fatal error: {error}");
        var alert = Alert;
        if (alert is { ShowsDialogs: true })
        {
            if (alert.HasPending) alert.ShowPending(Window.Handle, asError: true);
            else DesktopAlert.ShowNow(Window.Handle, _options.Title, $"The game stopped because of an error:\n{error?.Message}", asError: true);
        }
        Stop(DesktopExitCodes.FatalError);
    }

    /// <summary>Where the memory is, for the budget: the managed heap, the textures (in the process with a
    /// software driver) and the rest (the runtime, the GL driver, fonts, code).</summary>
    private string MemoryFigures()
    {
        const double Mb = 1024 * 1024;
        var gc = GC.GetGCMemoryInfo();
        long resident = System.Diagnostics.Process.GetCurrentProcess().WorkingSet64;
        var (images, labels, pictures) = _ui?.Textures.TextureBytes ?? (0, 0, 0);
        long textures = images + labels + pictures;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Memory: resident {resident / Mb:0} MB; managed heap {gc.HeapSizeBytes / Mb:0.0} MB ({gc.TotalCommittedBytes / Mb:0.0} MB committed); "
            + $"textures {textures / Mb:0.0} MB (images {images / Mb:0.0}, {_ui?.Textures.Labels.Count ?? 0} labels {labels / Mb:0.0}, pictures {pictures / Mb:0.0}); "
            + $"the rest {(resident - gc.TotalCommittedBytes - textures) / Mb:0} MB");
    }

    /// <summary>The back buffer as it is (top row first), before it is presented.</summary>
    private bool TakeScreenshot(string path)
    {
        try
        {
            var frame = ReadBackBuffer();
            PngFile.WriteOpaqueRgba(path, frame.Width, frame.Height, frame.Rgba);
            Log.Info($"Screenshot of {frame.Width} x {frame.Height} after {_framesStepped} frames written to {Path.GetFullPath(path)}");
            Log.Info(MemoryFigures());
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not write the screenshot {path}:", e);
            return false;
        }
    }

    private ScreenPixels ReadBackBuffer()
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        return new ScreenPixels(w, h, MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray());
    }

    /// <summary>The frame just drawn for a screen capture; null, logged, when the back buffer cannot be read.</summary>
    private ScreenPixels? ReadFrame()
    {
        try { return ReadBackBuffer(); }
        catch (Exception e)
        {
            Log.Error("Could not read the window's picture:", e);
            return null;
        }
    }

    private void TrackPause()
    {
        bool minimised;
        try { minimised = (Sdl.GetWindowFlags(Window.Handle) & Sdl.WindowMinimized) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        if (!_pause.Step(minimised, IsActive)) return;
        Log.Info(_pause.Paused
            ? (minimised ? "Window minimised: pausing." : "Window left for an opened link: pausing.")
            : "Window back: resuming.");
        World.Pause(_pause.Paused);
    }

    private void TrackClientSize()
    {
        var bounds = Window.ClientBounds;
        var size = new Point(bounds.Width, bounds.Height);
        if (size.X <= 0 || size.Y <= 0) return;
        if (size != _clientSize)
        {
            _clientSize = size;
            World.Input.ScreenSize = new NumericsVector2(size.X, size.Y);
            Log.Info($"Window client area {size.X} x {size.Y}");
        }
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != size.X || pp.BackBufferHeight != size.Y)
        {
            _graphics.PreferredBackBufferWidth = size.X;
            _graphics.PreferredBackBufferHeight = size.Y;
            _graphics.ApplyChanges();
        }
    }

    /// <summary>
    /// Latches the left button's presses and releases as SDL queues them, so a click shorter than a frame is
    /// not lost between two samples of the mouse. Without the watch the button is sampled once a frame.
    /// </summary>
    private void WatchButtons()
    {
        var watch = new Sdl.EventFilter(OnSdlEvent);
        try { Sdl.AddEventWatch(watch, IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Mouse buttons are sampled once a frame, so very short clicks may be lost: {e.Message}");
            return;
        }
        _buttonWatch = watch;
    }

    private int OnSdlEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent);
        if ((type == Sdl.MouseButtonDownEvent || type == Sdl.MouseButtonUpEvent)
            && Marshal.ReadByte(sdlEvent, Sdl.MouseButtonOffset) == Sdl.LeftButton)
        {
            var at = new NumericsVector2(Marshal.ReadInt32(sdlEvent, Sdl.MouseXOffset), Marshal.ReadInt32(sdlEvent, Sdl.MouseYOffset));
            if (type == Sdl.MouseButtonDownEvent) _latch.ButtonPressed(at);
            else _latch.ButtonReleased(at);
        }
        return 1;
    }

    private void PollInput()
    {
        var mouse = Mouse.GetState();
        var position = new NumericsVector2(mouse.X, mouse.Y);
        if (_buttonWatch == null)
        {
            bool pressed = mouse.LeftButton == ButtonState.Pressed;
            if (pressed && !_buttonWasPressed) _latch.ButtonPressed(position);
            else if (!pressed && _buttonWasPressed) _latch.ButtonReleased(position);
            _buttonWasPressed = pressed;
        }
        _latch.Flush(World.Input, position, new NumericsVector2(_clientSize.X, _clientSize.Y), IsActive);
    }

    private void PollConsoleKey()
    {
        bool down = IsActive && Keyboard.GetState().IsKeyDown(Keys.F12);
        if (down && !_consoleKeyDown) World.Input.PostConsoleKey();
        _consoleKeyDown = down;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (e.Key == Keys.Back || e.Character == '\b') World.Input.PostBackspace();
        else if (!char.IsControl(e.Character)) World.Input.PostText(e.Character.ToString());
    }
}
