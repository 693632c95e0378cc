using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Effects;
using InputSystem = Gorvale.Engine.Input.InputSystem;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Desktop;

/// <summary>The real window: resizable, F11 or Alt+Enter for full screen, mouse and keyboard fed into the world.</summary>
public sealed class GorvaleGame : Game
{
    private readonly GameSession _session;
    private readonly GraphicsDeviceManager _graphics;
    private readonly WorldRenderer _renderer = new();
    private SpriteBatch? _batch;
    private RenderContext? _context;
    private RenderTarget2D? _capture;
    private RenderTarget2D? _gradeSource;
    private ColorGradingEffect? _grading;
    private bool _started;
    private bool _firstFrameLogged;
    private LoadingScreen? _loading;
    private TextureAtlas? _atlas;
    private WindowCursor? _cursor;
    private bool _fullScreenKeyHeld;
    private readonly Keys[] _keyBuffer = new Keys[32];
    private readonly KeyPressWatch _keyPresses = new();

    private readonly StoredScreen _stored;
    private readonly WindowFocus? _focus;

    public GorvaleGame(GameSession session)
    {
        _session = session;
        var stored = _stored = StoredScreen.Read(session.World.Settings, session.Options);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = stored.Width,
            PreferredBackBufferHeight = stored.Height,
            IsFullScreen = stored.FullScreen,
            SynchronizeWithVerticalRetrace = session.Script == null,
        };
        Window.AllowUserResizing = true;
        Window.Title = "Gorvale";
        Window.ClientSizeChanged += (_, _) => UpdateScreenSize();
        IsMouseVisible = true;
        // Without a window manager the window may never get focus; never sleep between frames.
        InactiveSleepTime = TimeSpan.Zero;
        // A scripted run must see the same frames as a headless one.
        // Fixed 1/60 s frames, as headless runs step them: a play made here replays frame for frame anywhere.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(HeadlessRunner.FrameSeconds);
        // Only a player's window pauses and goes quiet in the background: a window under test may
        // never be given focus at all.
        if (session.Attended)
        {
            _focus = new WindowFocus();
            session.World.SetService(_focus);
            Activated += (_, _) => FocusChanged(true);
            Deactivated += (_, _) => FocusChanged(false);
        }
    }

    /// <summary>How far the sound goes down while the window is in the background, in decibels.</summary>
    public const float BackgroundDuckDb = -18f;

    private void FocusChanged(bool hasFocus)
    {
        _session.World.GetService<Gorvale.Engine.Audio.AudioSystem>()?.Mixer.Duck(hasFocus ? 0f : BackgroundDuckDb);
        _focus?.Set(hasFocus);
    }

    // The stored window, or a new one, fully on a screen that is there now.
    private void PlaceWindow()
    {
        // A size asked for on the command line (tests, measurements) is taken as asked.
        if (_graphics.IsFullScreen || _session.Options.SizeGiven) return;
        var screens = Sdl.UsableScreens();
        if (screens.Count == 0) return;
        int w = _graphics.PreferredBackBufferWidth, h = _graphics.PreferredBackBufferHeight;
        var wanted = _stored.X is { } x && _stored.Y is { } y ? new Rectangle(x, y, w, h) : WindowPlacement.Centred(w, h, screens);
        var placed = WindowPlacement.Fit(wanted, screens);
        if (placed.Width != w || placed.Height != h)
        {
            _graphics.PreferredBackBufferWidth = placed.Width;
            _graphics.PreferredBackBufferHeight = placed.Height;
            _graphics.ApplyChanges();
        }
        if (_stored.X != null || placed != wanted) Window.Position = placed.Location;
        if (placed != wanted) Log.Info($"Window placed at {placed.X},{placed.Y} {placed.Width}x{placed.Height} to be fully on a screen (asked {wanted.X},{wanted.Y} {wanted.Width}x{wanted.Height})");
    }

    public int ExitCode { get; private set; }

    protected override void LoadContent()
    {
        PointerEventWatch.Install();
        PlaceWindow();
        _batch = new SpriteBatch(GraphicsDevice);
        // The sound bank is read (or made) on a worker while the art is read here.
        _session.BeginSounds(silent: false);
        var content = _session.World.Content;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var atlas = AtlasCache.LoadOrBuild(content.PathOf("art"), Path.Combine(_session.CacheDir, "atlas"), Log.Error, Log.Info,
            _session.World.GetService<DiskQueue>(), Prebuilt.Atlas, pixelsInFile: true);
        atlas.Upload(GraphicsDevice);
        _atlas = atlas;
        var fonts = FontLibrary.Load(content.PathOf("fonts"), Log.Error);
        Log.Info($"Art atlas: {atlas.Names.Count()} pictures on {atlas.Pages.Count} pages in {clock.ElapsedMilliseconds} ms");
        _context = new RenderContext(GraphicsDevice, _batch, new AtlasArt(atlas), new LibraryFonts(fonts));
        _session.World.SetService(_renderer);
        _cursor = new WindowCursor(GraphicsDevice, content);
        Window.TextInput += (_, e) => Gorvale.Engine.UI.InputSystemText.Of(_session.World).Receive(e.Character);
        Window.KeyDown += (_, e) => _keyPresses.Pressed(e.Key);
        UpdateScreenSize();
        var screen = _session.World.GetService<ScreenInfo>()!;
        screen.Resolutions.Clear();
        screen.Resolutions.AddRange(DisplayModes.List(GraphicsAdapter.DefaultAdapter));
        screen.ApplyMode = ApplyMode;
        _loading = new LoadingScreen(_context);
    }

    // The first frames show the loading bar while the sound bank is made; then the first scene starts.
    private bool StartWhenReady()
    {
        if (_started) return true;
        // Start waits for the sound task, so calling it earlier would freeze the window and its
        // loading bar.
        if (!_session.SoundsReady) return false;
        if (!_session.Start())
        {
            // _started stays false here, so OnExiting writes neither report nor screenshot for a
            // game that never began.
            ExitCode = 1;
            Exit();
            return false;
        }
        _started = true;
        return true;
    }

    // The settings panel's resolution and full-screen choices, applied at once.
    private void ApplyMode(int width, int height, bool fullScreen)
    {
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.IsFullScreen = fullScreen;
        _graphics.ApplyChanges();
        UpdateScreenSize();
    }

    private void UpdateScreenSize()
    {
        var screen = _session.World.GetService<ScreenInfo>()!;
        // Sizes come from the back buffer actually in use, not from the preferred ones. The floor
        // of 1 keeps a zero-sized window from giving the world a zero width or height.
        screen.Width = Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferWidth);
        screen.Height = Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferHeight);
        screen.IsFullScreen = _graphics.IsFullScreen;
    }

    protected override void Update(GameTime gameTime)
    {
        if (!StartWhenReady()) { base.Update(gameTime); return; }
        // A frame's work is its update and its drawing; an update with no draw after it counts alone.
        if (_updateNanos >= 0) _session.FrameTimes.Add(_updateNanos);
        long workStart = FrameTimes.Now();
        _stats?.BeginFrame(_session.World.Physics.Stats.AetherBytes);
        var probe = _stats?.Probe;
        if (probe != null) _session.World.AllocationProbe = _renderer.Probe = probe;
        long mark = probe?.Start() ?? 0;
        HandleFullScreenKeys();
        if (_session.Script == null) FeedDevices();
        probe?.Add(typeof(GorvaleGame), "devices", mark);
        float dt = HeadlessRunner.FrameSeconds;
        _session.SettleDisk();
        _session.Frame(dt);
        mark = probe?.Start() ?? 0;
        _cursor?.Apply(CursorPicture.Of(_session.World));
        probe?.Add(typeof(GorvaleGame), "cursor", mark);
        if (_firstFrameLogged) _session.PreloadSounds(budgetMs: 2.0);
        _updateNanos = FrameTimes.Now() - workStart;
        if (_session.ShouldStop) { _session.FrameTimes.Add(_updateNanos); _updateNanos = -1; Finish(); }
        base.Update(gameTime);
    }

    private bool _padConnected;

    // The last update's work, waiting for its drawing to be added; -1 once counted.
    private long _updateNanos = -1;

    private void FeedDevices()
    {
        var world = _session.World;
        DeviceFeed.Mouse(world, PointerEventWatch.Apply(Mouse.GetState(Window)));
        var kb = Keyboard.GetState();
        int held = Math.Min(kb.GetPressedKeyCount(), _keyBuffer.Length);
        kb.GetPressedKeys(_keyBuffer);
        int n = _keyPresses.Apply(_keyBuffer, held);
        if (n != held) kb = new KeyboardState(_keyBuffer[..n], kb.CapsLock, kb.NumLock);
        DeviceFeed.Keyboard(world, kb, _keyBuffer.AsSpan(0, n));
        world.GetService<InputSystem>()?.Devices.Touchscreen.SetState(Microsoft.Xna.Framework.Input.Touch.TouchPanel.GetState());
        // SDL opens a pad plugged in during play and drops a pulled one; the state says which.
        var pad = GamePad.GetState(PlayerIndex.One);
        if (pad.IsConnected != _padConnected)
        {
            _padConnected = pad.IsConnected;
            Log.Info(pad.IsConnected ? "A gamepad is plugged in: " + GamePad.GetCapabilities(PlayerIndex.One).DisplayName : "The gamepad was pulled out.");
        }
        DeviceFeed.Gamepad(world, pad);
        // A stick SDL has no mapping for is read raw; a mapped pad is read only as a gamepad.
        DeviceFeed.Joystick(world, pad.IsConnected ? default : Joystick.GetState(0));
    }

    private void HandleFullScreenKeys()
    {
        var kb = Keyboard.GetState();
        bool combo = kb.IsKeyDown(Keys.F11) || ((kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt)) && kb.IsKeyDown(Keys.Enter));
        // Toggles only on the frame where the combination goes down. Without the held flag,
        // holding F11 for 30 frames would switch modes 30 times.
        if (combo && !_fullScreenKeyHeld)
        {
            _graphics.ToggleFullScreen();
            UpdateScreenSize();
        }
        _fullScreenKeyHeld = combo;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_context == null) return;
        if (!_started)
        {
            _loading?.Draw(_session.Sounds?.Done ?? 0, _session.Sounds?.Total ?? 0);
            base.Draw(gameTime);
            return;
        }
        _stats?.BeginDraw();
        long drawStart = FrameTimes.Now();
        var world = _session.World;
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        bool capture = _session.Options.Screenshot != null;
        if (capture) EnsureTarget(ref _capture, w, h);
        var target = capture ? _capture : null;

        var grading = ColorGrading.Of(world);
        if (grading.IsActive)
        {
            EnsureTarget(ref _gradeSource, w, h);
            GraphicsDevice.SetRenderTarget(_gradeSource);
            _renderer.DrawWorld(world, _context);
            GraphicsDevice.SetRenderTarget(target);
            _grading ??= new ColorGradingEffect(GraphicsDevice);
            _grading.ApplyTo(_gradeSource!, _batch!, grading.Grade);
        }
        else
        {
            GraphicsDevice.SetRenderTarget(target);
            _renderer.DrawWorld(world, _context);
        }
        _renderer.DrawOverlays(world, _context);
        _stats?.EndDraw();
        if (_updateNanos >= 0) { _session.FrameTimes.Add(_updateNanos + FrameTimes.Now() - drawStart); _updateNanos = -1; }
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame of the first scene drawn {since.TotalSeconds:0.00} s after start");
        }

        if (capture)
        {
            GraphicsDevice.SetRenderTarget(null);
            _batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque);
            _batch.Draw(_capture!, Vector2.Zero, Color.White);
            _batch.End();
        }
        base.Draw(gameTime);
    }

    private void EnsureTarget(ref RenderTarget2D? rt, int w, int h)
    {
        // Keeps the target while the size is unchanged; after a resize the old one is disposed
        // first, since it holds graphics memory.
        if (rt != null && rt.Width == w && rt.Height == h) return;
        rt?.Dispose();
        rt = new RenderTarget2D(GraphicsDevice, w, h);
    }

    // GORVALE_FRAME_STATS=1 logs allocation and drawing figures at exit (measuring, not for players).
    private readonly FrameStats? _stats = System.Environment.GetEnvironmentVariable("GORVALE_FRAME_STATS") == "1" ? new FrameStats() : null;

    private void Finish()
    {
        if (_session.ContentBroken) ExitCode = 1;
        else if (_session.Replay != null) ExitCode = ReplayCommand.Verdict(_session);
        WriteScreenshot();
        _session.WriteReport();
        Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window while a save is being written (or a best checked): the game quits as its own Quit does, once the save is down.
        if (_started && !_session.ShouldStop && Gorvale.Context.GameContext.Of(_session.World) is { Game: { } game } context
            && (context.Profiles.SavesInFlight > 0 || (context.PlayCheck?.InFlight ?? 0) > 0))
        {
            args.Cancel = true;
            game.ExitGame();
            return;
        }
        if (_stats != null)
        {
            Log.Info(_stats.Summary());
            Log.Info(MemoryBreakdown.Describe(_atlas, _session.Sounds?.Bank, _session.World.GetService<Gorvale.Engine.Audio.AudioSystem>()?.Backend as Gorvale.Engine.Audio.MonoGameAudioBackend));
        }
        if (_session.Attended)
        {
            var b = Window.ClientBounds;
            StoredScreen.Write(_session.World.Settings, _graphics.IsFullScreen, new Rectangle(Window.Position.X, Window.Position.Y, b.Width, b.Height));
        }
        _cursor?.Dispose();
        if (_started && !_session.ShouldStop)
        {
            WriteScreenshot();
            _session.WriteReport();
        }
        base.OnExiting(sender, args);
    }

    private bool _screenshotWritten;

    private void WriteScreenshot()
    {
        // _capture is null until a frame of the first scene has been drawn, and then there is no
        // picture to save.
        if (_screenshotWritten || _session.Options.Screenshot is not { } path || _capture == null) return;
        // Set before the attempt, so a failed write is logged once and not tried again on the way
        // out.
        _screenshotWritten = true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            using var stream = File.Create(path);
            _capture.SaveAsPng(stream, _capture.Width, _capture.Height);
            Log.Info("Screenshot written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The screenshot " + path + " cannot be written: " + e.Message);
        }
    }
}
