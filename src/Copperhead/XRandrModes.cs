/*
 * Builds a list of display sizes and refresh rates by calling Xlib and XRandR through function
 * pointers found at run time. The public Read loads both libraries, has Api look up the entry
 * points and, when none is missing, hands over to the private Read, which opens a display
 * connection and fetches the server's resources. ReadOutputs then matches each connected output's
 * mode ids to the server's mode table, and Of turns a table entry into a Resolution. What is
 * acquired is released in reverse order: resources, connection, libraries. The structs mirror
 * native memory, so their layout is part of the contract.
 */
using System.Runtime.InteropServices;
using Copperhead.Engine.Rendering;

namespace Copperhead.App;

/// <summary>
/// Asks the X server which modes its connected outputs offer (XRandR). raylib tells only the monitor's
/// current size; this is how the options can list the sizes the display really has. The libraries are
/// loaded by hand, so a system without them (or without X) gives no modes and the caller falls back.
/// </summary>
internal static unsafe class XRandrModes
{
    // RandR's value for an output with a monitor plugged in.
    private const ushort Connected = 0;

    /// <summary>The modes of the connected outputs of $DISPLAY (every mode the server knows when no output says it is connected); empty where that cannot be asked.</summary>
    public static List<Resolution> Read()
    {
        // The one list is filled in place and returned on each path, so a caller sees an empty
        // list, not null, when a step gives up.
        var modes = new List<Resolution>();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return modes;
        }
        if (!NativeLibrary.TryLoad("libXrandr.so.2", out var xrandr))
        {
            // The try below has not been entered yet, so its finally would not release this first
            // library.
            NativeLibrary.Free(x11);
            return modes;
        }
        try
        {
            // The pointers in api are valid only while both libraries stay loaded; it must not
            // outlive this block.
            var api = new Api(x11, xrandr);
            if (api.Complete)
            {
                Read(api, modes);
            }
        }
        finally
        {
            NativeLibrary.Free(xrandr);
            NativeLibrary.Free(x11);
        }
        return modes;
    }

    private static void Read(Api api, List<Resolution> modes)
    {
        IntPtr display = api.OpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return;
        }
        try
        {
            // Zero means the server lacks the extension, so the RandR requests below must wait for
            // this answer.
            if (api.QueryExtension(display, out _, out _) == 0)
            {
                return;
            }
            // The "Current" call returns what the server already knows, without making it probe
            // the hardware for changes, which can be slow.
            var resources = api.GetScreenResourcesCurrent(display, api.DefaultRootWindow(display));
            if (resources == null)
            {
                return;
            }
            try
            {
                ReadOutputs(api, display, resources, modes);
                // This tests for modes found, not for outputs connected: a connected output whose
                // modes match nothing in the table leads here too.
                if (modes.Count == 0)
                {
                    for (int i = 0; i < resources->NMode; i++)
                    {
                        modes.Add(Of(resources->Modes[i]));
                    }
                }
            }
            finally
            {
                api.FreeScreenResources(resources);
            }
        }
        finally
        {
            api.CloseDisplay(display);
        }
    }

    private static void ReadOutputs(Api api, IntPtr display, ScreenResources* resources, List<Resolution> modes)
    {
        // An output lists its modes only by id, so each id is searched for in the server's table.
        // A mode shared by two connected outputs is added twice, and an id with no match is
        // skipped.
        for (int o = 0; o < resources->NOutput; o++)
        {
            var output = api.GetOutputInfo(display, resources, resources->Outputs[o]);
            if (output == null)
            {
                continue;
            }
            if (output->Connection == Connected)
            {
                for (int m = 0; m < output->NMode; m++)
                {
                    for (int i = 0; i < resources->NMode; i++)
                    {
                        if (resources->Modes[i].Id == output->Modes[m])
                        {
                            modes.Add(Of(resources->Modes[i]));
                            // Leaves only the table search; the output's next mode id is still
                            // looked up.
                            break;
                        }
                    }
                }
            }
            // Reached for unconnected outputs as well, since their info was allocated too.
            api.FreeOutputInfo(output);
        }
    }

    // The rate is the pixel clock over the pixels of a whole frame, blanking included; a virtual display
    // (Xvfb) gives no clock, so no rate.
    private static Resolution Of(in ModeInfo mode)
    {
        // Multiplying as double keeps large totals from overflowing uint. For example, 2200 by
        // 1125 gives 2,475,000 pixels a frame, and a clock of 148,500,000 over that is 60 Hz.
        double pixels = (double)mode.HTotal * mode.VTotal;
        // Rounding turns 59.94 into 60. A zero total or clock yields 0, which also avoids dividing
        // by zero.
        int hz = pixels > 0 && mode.DotClock > 0 ? (int)System.Math.Round(mode.DotClock / pixels) : 0;
        // The native sizes are unsigned; capping them keeps a huge value from turning negative in
        // the cast.
        return new Resolution((int)System.Math.Min(mode.Width, int.MaxValue), (int)System.Math.Min(mode.Height, int.MaxValue), hz);
    }

    // The entry points, looked up once per reading; any missing one and nothing is asked.
    private readonly struct Api
    {
        /// <summary>
        /// The casts in the constructor are unchecked, so each signature must match the C function:
        /// C int is int, and an XID, a C unsigned long, is nuint.
        /// </summary>
        private readonly delegate* unmanaged<IntPtr, IntPtr> _open;
        private readonly delegate* unmanaged<IntPtr, int> _close;
        private readonly delegate* unmanaged<IntPtr, nuint> _root;
        private readonly delegate* unmanaged<IntPtr, int*, int*, int> _query;
        private readonly delegate* unmanaged<IntPtr, nuint, ScreenResources*> _resources;
        private readonly delegate* unmanaged<ScreenResources*, void> _freeResources;
        private readonly delegate* unmanaged<IntPtr, ScreenResources*, nuint, OutputInfo*> _output;
        private readonly delegate* unmanaged<OutputInfo*, void> _freeOutput;

        public Api(IntPtr x11, IntPtr xrandr)
        {
            _open = (delegate* unmanaged<IntPtr, IntPtr>)Find(x11, "XOpenDisplay");
            _close = (delegate* unmanaged<IntPtr, int>)Find(x11, "XCloseDisplay");
            _root = (delegate* unmanaged<IntPtr, nuint>)Find(x11, "XDefaultRootWindow");
            _query = (delegate* unmanaged<IntPtr, int*, int*, int>)Find(xrandr, "XRRQueryExtension");
            _resources = (delegate* unmanaged<IntPtr, nuint, ScreenResources*>)Find(xrandr, "XRRGetScreenResourcesCurrent");
            _freeResources = (delegate* unmanaged<ScreenResources*, void>)Find(xrandr, "XRRFreeScreenResources");
            _output = (delegate* unmanaged<IntPtr, ScreenResources*, nuint, OutputInfo*>)Find(xrandr, "XRRGetOutputInfo");
            _freeOutput = (delegate* unmanaged<OutputInfo*, void>)Find(xrandr, "XRRFreeOutputInfo");
        }

        /// <summary>
        /// Must be true before any method below is called, as they call their pointers without a
        /// null check.
        /// </summary>
        public bool Complete => _open != null && _close != null && _root != null && _query != null
            && _resources != null && _freeResources != null && _output != null && _freeOutput != null;

        public IntPtr OpenDisplay(IntPtr name) => _open(name);

        public void CloseDisplay(IntPtr display) => _close(display);

        public nuint DefaultRootWindow(IntPtr display) => _root(display);

        public int QueryExtension(IntPtr display, out int eventBase, out int errorBase)
        {
            // Locals have a fixed address on the stack, which an out parameter does not offer
            // without pinning.
            int e = 0;
            int f = 0;
            int ok = _query(display, &e, &f);
            eventBase = e;
            errorBase = f;
            return ok;
        }

        public ScreenResources* GetScreenResourcesCurrent(IntPtr display, nuint window) => _resources(display, window);

        public void FreeScreenResources(ScreenResources* resources) => _freeResources(resources);

        public OutputInfo* GetOutputInfo(IntPtr display, ScreenResources* resources, nuint output) => _output(display, resources, output);

        public void FreeOutputInfo(OutputInfo* output) => _freeOutput(output);

        private static IntPtr Find(IntPtr library, string name) =>
            NativeLibrary.TryGetExport(library, name, out var address) ? address : IntPtr.Zero;
    }

    // XRRScreenResources, XRRModeInfo and XRROutputInfo as Xrandr.h lays them out (XIDs and Time are C longs).
    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenResources
    {
        /// <summary>
        /// Unread fields must stay, in this order and with these types, because the offsets of the
        /// later ones depend on them.
        /// </summary>
        public nuint Timestamp;
        public nuint ConfigTimestamp;
        public int NCrtc;
        public nuint* Crtcs;
        public int NOutput;
        public nuint* Outputs;
        public int NMode;
        public ModeInfo* Modes;
    }

    /// <summary>
    /// Modes[i] steps by this struct's size, so the trailing fields matter even though nothing
    /// reads them.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ModeInfo
    {
        public nuint Id;
        public uint Width;
        public uint Height;
        public nuint DotClock;
        public uint HSyncStart;
        public uint HSyncEnd;
        public uint HTotal;
        public uint HSkew;
        public uint VSyncStart;
        public uint VSyncEnd;
        public uint VTotal;
        public byte* Name;
        public uint NameLength;
        public nuint ModeFlags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct OutputInfo
    {
        public nuint Timestamp;
        public nuint Crtc;
        public byte* Name;
        public int NameLen;
        public nuint MmWidth;
        public nuint MmHeight;
        public ushort Connection;
        public ushort SubpixelOrder;
        public int NCrtc;
        public nuint* Crtcs;
        public int NClone;
        public nuint* Clones;
        public int NMode;
        public int NPreferred;
        /// <summary>
        /// Holds ids, NMode of them, unlike the full records in ScreenResources.Modes.
        /// </summary>
        public nuint* Modes;
    }
}
