using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Save;

/// <summary>What a killed process leaves: the operation under way never finished, and nothing after it ran.</summary>
public sealed class ProcessKilledException(string operation) : Exception($"killed at {operation}");

/// <summary>
/// The data folder as a process sees it that is killed at its k-th file operation. Every call on the
/// storage and every write into a stream it handed out counts as one operation. At the k-th the process
/// "dies": a write or a copy gets half its bytes onto the disk, anything else does not happen, and every
/// later call fails as well, so the game, which keeps running in memory, changes no file again.
/// </summary>
public sealed class KillingStorage(IStorage inner) : IStorage
{
    readonly object gate = new();
    int operations;
    int killAt = int.MaxValue;

    public string Root => inner.Root;

    /// <summary>Operations made so far.</summary>
    public int Operations { get { lock (gate) return operations; } }

    public bool Killed { get; private set; }

    /// <summary>The process dies at the <paramref name="k"/>-th operation from now (1 is the next one).</summary>
    public void KillAfter(int k)
    {
        lock (gate) killAt = operations + k;
    }

    /// <summary>Counts one operation; true when the process dies at this one.</summary>
    bool Step(string what)
    {
        lock (gate)
        {
            if (Killed) throw new ProcessKilledException(what + " (after the kill)");
            if (++operations < killAt) return false;
            Killed = true;
            return true;
        }
    }

    void Plain(string what)
    {
        if (Step(what)) throw new ProcessKilledException(what);
    }

    public bool Exists(string name)
    {
        Plain("exists " + name);
        return inner.Exists(name);
    }

    public long Length(string name)
    {
        Plain("length " + name);
        return inner.Length(name);
    }

    public void Copy(string source, string destination, bool overwrite)
    {
        if (!Step("copy " + source))
        {
            inner.Copy(source, destination, overwrite);
            return;
        }
        var bytes = inner.ReadAllBytes(source);
        using (var torn = inner.Create(destination)) torn.Write(bytes, 0, bytes.Length / 2);
        throw new ProcessKilledException("copy " + source);
    }

    public void Delete(string name)
    {
        Plain("delete " + name);
        inner.Delete(name);
    }

    public Stream Create(string name)
    {
        Plain("create " + name);
        return new CountedStream(this, inner.Create(name), name);
    }

    public Stream OpenRead(string name)
    {
        Plain("open " + name);
        return inner.OpenRead(name);
    }

    public byte[] ReadAllBytes(string name)
    {
        Plain("read " + name);
        return inner.ReadAllBytes(name);
    }

    public string FullPath(string name) => inner.FullPath(name);

    public void MoveAtomically(string tempName, string name)
    {
        Plain("move " + tempName);
        inner.MoveAtomically(tempName, name);
    }

    sealed class CountedStream(KillingStorage owner, Stream inner, string name) : WriteOnlyStream(inner)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (owner.Step("write " + name))
            {
                Inner.Write(buffer[..(buffer.Length / 2)]);
                Inner.Flush();
                throw new ProcessKilledException("write " + name);
            }
            Inner.Write(buffer);
        }
    }
}
