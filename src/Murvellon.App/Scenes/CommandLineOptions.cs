namespace Murvellon.App
{
    /// <summary>The options of one start of the game, as the desktop host read them from its command line.</summary>
    public sealed record CommandLineOptions
    {
        /// <summary>"pl" or "en"; null for the system language.</summary>
        public string? Language { get; init; }

        /// <summary>The folder of the stored data and the log; null for the platform's usual data folder.</summary>
        public string? DataFolder { get; init; }

        /// <summary>The scene to open instead of the first scene.</summary>
        public string? Scene { get; init; }

        /// <summary>One exercise document to open, for authors.</summary>
        public string? Exercise { get; init; }

        /// <summary>The window's width in pixels, unless set with "--window".</summary>
        public int WindowWidth { get; init; } = 720;

        /// <summary>The window's height in pixels, unless set with "--window".</summary>
        public int WindowHeight { get; init; } = 1280;

        /// <summary>Opens the window full screen.</summary>
        public bool Fullscreen { get; init; }

        /// <summary>Asks the graphics driver for 4x multisampling (off by default: shapes are smoothed by the drawing).</summary>
        public bool Msaa { get; init; }

        /// <summary>Where to save the window after <see cref="Frames"/> frames, after which the game quits.</summary>
        public string? Screenshot { get; init; }

        /// <summary>The frames drawn before a screenshot is saved; 60 unless set.</summary>
        public int Frames { get; init; } = 60;

        /// <summary>Where to keep the map of the interface's controls and blocks, for tests that drive the window.</summary>
        public string? UiMap { get; init; }

        /// <summary>When set, every reward game draws its random numbers from this seed anew, so it plays the same each time.</summary>
        public int? Seed { get; init; }
    }
}
