using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>A log file on a full disk: lines are lost, but logging and closing never throw.</summary>
public class LogFullDiskTests
{
    /// <summary>A file that takes nothing: every write, and the flush after it, fails as on a full disk, or with a stranger error.</summary>
    sealed class FullDisk(Func<Exception> failure) : Stream
    {
        public bool Closed;
        bool unwritten;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { if (unwritten) throw failure(); }
        public override void Write(byte[] buffer, int offset, int count) { unwritten = true; throw failure(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        protected override void Dispose(bool disposing) { Closed = true; base.Dispose(disposing); }
    }

    [Theory]
    [InlineData("no space")]
    [InlineData("gone")]
    public void Writing_and_closing_on_a_failing_disk_do_not_throw(string kind)
    {
        if (Runtime.IsBooted) Runtime.Shutdown();
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        Func<Exception> failure = kind == "no space"
            ? () => new IOException("No space left on device")
            : () => new ObjectDisposedException("log");
        var disk = new FullDisk(failure);
        try
        {
            Log.OpenStream(disk, "full.log");
            Log.Info("a line that does not fit");
            Log.Error("another");
            Log.CloseFile();
            Assert.True(disk.Closed);
            Assert.Null(Log.FilePath);
        }
        finally
        {
            Log.CloseFile();
            Log.EchoToConsole = echo;
        }
    }
}
