/*
 * Looks up the Objective-C runtime, the application object and the selectors once in
 * ForApplication and the constructor, then reuses them for each wake. Wake builds an event, posts
 * it and drains its pool. Dispose only sets a flag, which Wake checks before it touches the
 * runtime.
 */
using System.Runtime.InteropServices;

namespace MemoGrid.Desktop.Systems;

/// Ends GLFW's wait, which on macOS waits for the application's next event: an empty
/// application-defined event posted to NSApp ends it, as GLFW's own empty event does. Sent
/// through the Objective-C runtime, inside an autorelease pool of its own since it may come
/// from any thread.
internal sealed unsafe class MacWaker : IEventWaker
{
    private const nuint NSEventTypeApplicationDefined = 15;

    /// <summary>
    /// Passed by value in the event call, so its layout must match the native pair of doubles.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct CGPoint
    {
        public double X, Y;
    }

    /// <summary>
    /// Kept untyped because objc_msgSend has no single signature: each call casts it to the exact
    /// one of the method it sends.
    /// </summary>
    private readonly IntPtr mSend;
    private readonly IntPtr mApplication;
    private readonly IntPtr mEventClass;
    private readonly IntPtr mOtherEvent;
    private readonly IntPtr mPostEvent;
    private readonly delegate* unmanaged<IntPtr> mPoolPush;
    private readonly delegate* unmanaged<IntPtr, void> mPoolPop;
    /// <summary>
    /// Volatile because Wake may read it on another thread than the one that disposes.
    /// </summary>
    private volatile bool mDisposed;

    /// <summary>
    /// GetExport throws when an export is missing; ForApplication catches that and returns null.
    /// </summary>
    private MacWaker(IntPtr objc, IntPtr application, IntPtr eventClass)
    {
        mSend = NativeLibrary.GetExport(objc, "objc_msgSend");
        mPoolPush = (delegate* unmanaged<IntPtr>)NativeLibrary.GetExport(objc, "objc_autoreleasePoolPush");
        mPoolPop = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(objc, "objc_autoreleasePoolPop");
        mApplication = application;
        mEventClass = eventClass;
        mOtherEvent = Selector(objc, "otherEventWithType:location:modifierFlags:timestamp:windowNumber:context:subtype:data1:data2:");
        mPostEvent = Selector(objc, "postEvent:atStart:");
    }

    /// Null, with the reason, when the runtime or the application cannot be reached.
    public static MacWaker? ForApplication(out string reason)
    {
        // Set before the first attempt so that the early returns carry a message. It holds text on
        // success too, so callers must go by the returned value.
        reason = "the Objective-C runtime could not be reached";
        if (NativeLibraries.Path("libobjc") is not { } path || !NativeLibrary.TryLoad(path, out IntPtr objc)) return null;
        try
        {
            var getClass = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(objc, "objc_getClass");
            IntPtr appClass = Call(getClass, "NSApplication");
            IntPtr eventClass = Call(getClass, "NSEvent");
            if (appClass == IntPtr.Zero || eventClass == IntPtr.Zero) return null;
            var send = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)NativeLibrary.GetExport(objc, "objc_msgSend");
            // Creates the application object if there is none yet, otherwise returns the existing
            // one.
            IntPtr application = send(appClass, Selector(objc, "sharedApplication"));
            reason = "the application object could not be had";
            return application == IntPtr.Zero ? null : new MacWaker(objc, application, eventClass);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Wake()
    {
        if (mDisposed) return;
        // The event comes back autoreleased; on a thread without a pool it would leak. The finally
        // pops the pool on the early return too.
        IntPtr pool = mPoolPush();
        try
        {
            // Receiver and selector, then nine arguments in the selector's order. A wrong type or
            // order here would put values in the wrong registers.
            var make = (delegate* unmanaged<IntPtr, IntPtr, nuint, CGPoint, nuint, double, nint, IntPtr, short, nint, nint, IntPtr>)mSend;
            IntPtr ev = make(mEventClass, mOtherEvent, NSEventTypeApplicationDefined, default, 0, 0, 0, IntPtr.Zero, 0, 0, 0);
            if (ev == IntPtr.Zero) return;
            // The last argument is a BOOL, one byte; 1 puts the event at the front of the queue.
            var post = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, byte, void>)mSend;
            post(mApplication, mPostEvent, ev, 1);
        }
        finally { mPoolPop(pool); }
    }

    public void Dispose() => mDisposed = true;

    private static IntPtr Selector(IntPtr objc, string name)
    {
        // Registering a name again gives the same selector, and selectors last as long as the
        // process, so the fields can keep them.
        var register = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(objc, "sel_registerName");
        return Call(register, name);
    }

    private static IntPtr Call(delegate* unmanaged<byte*, IntPtr> function, string name)
    {
        // Pinned for the call, since the collector could otherwise move the bytes while native
        // code reads them.
        byte[] text = NativeText.Utf8Z(name);
        fixed (byte* p = text) return function(p);
    }
}
