using System.Runtime.InteropServices;
using Murvellon.Platform;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// Ends Raylib's event wait (<c>PollInputEvents</c> with event waiting on) from any thread, by putting a harmless
    /// event into the window's queue: now (<see cref="Wake"/>), or once after a time (<see cref="WakeAfter"/>), for the
    /// next timed routine. Made by <see cref="Open"/> for the system the window is on; null where no way is known.
    /// </summary>
    internal abstract class IdleWaker : IDisposable
    {
        private readonly Timer timer;

        protected IdleWaker()
        {
            timer = new Timer(_ => Wake());
        }

        /// <summary>
        /// A waker for the window just opened by Raylib: on X11 one of its own display connection, on Windows one that
        /// posts to the window's handle. Null, with <paramref name="reason"/> set, when none can be made (Wayland without
        /// X, macOS, a window not found).
        /// </summary>
        public static IdleWaker? Open(out string reason)
        {
            try
            {
                if (OperatingSystem.IsWindows())
                {
                    return Win32Waker.Open(out reason);
                }

                if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
                {
                    return X11Waker.Open(out reason);
                }

                reason = "the window's event wait cannot be woken on this system";
                return null;
            }
            catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                reason = $"the window system's library could not be used ({exception.Message})";
                return null;
            }
        }

        /// <summary>Puts a wake into the window's queue now; safe from any thread, never throws.</summary>
        public void Wake()
        {
            try
            {
                Send();
            }
            catch (Exception exception)
            {
                // A wake that fails costs a late frame, never the game.
                Device.Log.Warning($"The idle wait could not be woken: {exception.Message}");
            }
        }

        /// <summary>Wakes the window once <paramref name="seconds"/> from now, instead of any time asked before.</summary>
        public void WakeAfter(double seconds) =>
            timer.Change(TimeSpan.FromMilliseconds(Math.Clamp(Math.Ceiling(seconds * 1000.0), 0.0, int.MaxValue - 1.0)), Timeout.InfiniteTimeSpan);

        /// <summary>Forgets the wake asked by <see cref="WakeAfter"/>, if it has not come yet.</summary>
        public void Disarm() => timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        /// <summary>Stops the timer and lets go of the window; later wakes do nothing. Call before the window closes.</summary>
        public void Dispose()
        {
            using (var stopped = new ManualResetEvent(false))
            {
                // Waits for a timer wake that is being sent, so none reaches a window already closed.
                if (timer.Dispose(stopped))
                {
                    stopped.WaitOne();
                }
            }

            Release();
        }

        /// <summary>Sends one wake; called from any thread, also from the timer's.</summary>
        protected abstract void Send();

        /// <summary>Lets go of what <see cref="Open"/> took; no <see cref="Send"/> runs during or after it.</summary>
        protected abstract void Release();
    }

    /// <summary>
    /// Wakes a GLFW window on X11: a ClientMessage of an atom of our own (GLFW ignores it) sent to the window through a
    /// display connection of its own, which makes the window's connection readable and so ends GLFW's wait. The window is
    /// the one whose <c>_NET_WM_PID</c> is this process's, found among the root's children and their children (a
    /// window manager puts a frame around it).
    /// </summary>
    internal sealed partial class X11Waker : IdleWaker
    {
        private const string X11 = "libX11.so.6";
        private const nuint CardinalAtom = 6;
        private const int ClientMessage = 33;
        private const int SearchDepth = 3;

        private readonly Lock gate = new();
        private readonly nuint[] windows;
        private readonly nuint wakeAtom;
        private IntPtr display;

        private X11Waker(IntPtr display, nuint[] windows, nuint wakeAtom)
        {
            this.display = display;
            this.windows = windows;
            this.wakeAtom = wakeAtom;
        }

        /// <summary>The X windows the wakes go to: those of this process.</summary>
        public IReadOnlyList<nuint> Windows => windows;

        /// <summary>A waker on the display in DISPLAY for this process's windows; null with the reason when there is none.</summary>
        public static new X11Waker? Open(out string reason)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                reason = "there is no X display (DISPLAY is not set)";
                return null;
            }

            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the X display could not be opened";
                return null;
            }

            var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            var found = new List<nuint>();
            if (pidAtom != 0)
            {
                FindWindowsOf(display, XDefaultRootWindow(display), pidAtom, (ulong)Environment.ProcessId, SearchDepth, found);
            }

            if (found.Count == 0)
            {
                XCloseDisplay(display);
                reason = "the game's X window was not found by its process id";
                return null;
            }

            reason = string.Empty;
            return new X11Waker(display, found.ToArray(), XInternAtom(display, "_MURVELLON_WAKE", 0));
        }

        protected override void Send()
        {
            lock (gate)
            {
                if (display == IntPtr.Zero)
                {
                    return;
                }

                foreach (var window in windows)
                {
                    var message = new XClientMessageEvent
                    {
                        Type = ClientMessage,
                        Window = window,
                        MessageType = wakeAtom,
                        Format = 32,
                    };
                    XSendEvent(display, window, 0, 0, ref message);
                }

                XFlush(display);
            }
        }

        protected override void Release()
        {
            lock (gate)
            {
                if (display != IntPtr.Zero)
                {
                    XCloseDisplay(display);
                    display = IntPtr.Zero;
                }
            }
        }

        private static void FindWindowsOf(IntPtr display, nuint parent, nuint pidAtom, ulong pid, int depth, List<nuint> found)
        {
            if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
            {
                return;
            }

            try
            {
                for (var i = 0; i < count; i++)
                {
                    var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (ProcessOf(display, child, pidAtom) == pid)
                    {
                        found.Add(child);
                    }
                    else if (depth > 1)
                    {
                        FindWindowsOf(display, child, pidAtom, pid, depth - 1, found);
                    }
                }
            }
            finally
            {
                XFree(children);
            }
        }

        /// <summary>The window's _NET_WM_PID, or null when it has none.</summary>
        private static ulong? ProcessOf(IntPtr display, nuint window, nuint pidAtom)
        {
            if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, CardinalAtom, out _, out var format, out var items, out _, out var data) != 0)
            {
                return null;
            }

            try
            {
                // Format-32 properties come as C longs.
                return data != IntPtr.Zero && format == 32 && items >= 1 ? (ulong)(uint)Marshal.ReadIntPtr(data) : null;
            }
            finally
            {
                if (data != IntPtr.Zero)
                {
                    XFree(data);
                }
            }
        }

        /// <summary>XClientMessageEvent padded to the size of XEvent (24 longs), as XSendEvent reads a whole XEvent.</summary>
        [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
        private struct XClientMessageEvent
        {
            public int Type;
            public nuint Serial;
            public int SendEvent;
            public IntPtr Display;
            public nuint Window;
            public nuint MessageType;
            public int Format;
        }

        [LibraryImport(X11)]
        private static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport(X11)]
        private static partial nuint XDefaultRootWindow(IntPtr display);

        [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

        [LibraryImport(X11)]
        private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

        [LibraryImport(X11)]
        private static partial int XGetWindowProperty(
            IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
            out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

        [LibraryImport(X11)]
        private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref XClientMessageEvent message);

        [LibraryImport(X11)]
        private static partial void XFlush(IntPtr display);

        [LibraryImport(X11)]
        private static partial void XFree(IntPtr data);

        [LibraryImport(X11)]
        private static partial void XCloseDisplay(IntPtr display);
    }

    /// <summary>
    /// Wakes a GLFW window on Windows: GLFW waits in <c>WaitMessage</c>, which any posted message ends; WM_NULL does
    /// nothing else.
    /// </summary>
    internal sealed partial class Win32Waker : IdleWaker
    {
        private readonly IntPtr window;
        private volatile bool released;

        private Win32Waker(IntPtr window)
        {
            this.window = window;
        }

        /// <summary>A waker for Raylib's window (its handle is the HWND on Windows); null with the reason when there is none.</summary>
        public static new unsafe Win32Waker? Open(out string reason)
        {
            var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
            if (window == IntPtr.Zero)
            {
                reason = "the window has no handle";
                return null;
            }

            reason = string.Empty;
            return new Win32Waker(window);
        }

        protected override void Send()
        {
            if (!released)
            {
                PostMessageW(window, 0, 0, 0);
            }
        }

        protected override void Release() => released = true;

        [LibraryImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static partial bool PostMessageW(IntPtr window, uint message, nint wParam, nint lParam);
    }
}
