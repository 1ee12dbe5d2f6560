/*
 * Serves one client socket. ReadLoop gathers received bytes into lines and awaits Handle for each,
 * so requests are answered one after another. Handle verifies the check value, takes a scripted
 * answer if the server has one, and otherwise lets the server's handler produce the reply. Replies
 * and pushes leave through WriteRaw, which holds one lock for a whole message. Close shuts the
 * socket, which also ends ReadLoop, and makes the server forget the connection.
 */
using System.Globalization;
using System.Net.Sockets;
using Tessellink.Net;

namespace Tessellink.TestServer;

/// <summary>One client connection: reads NUL-ended lines, answers each request in order.</summary>
internal sealed class ServerConnection(GameServer server, int id, Socket socket)
{
    /// <summary>
    /// Held for all the pieces of one WriteRaw call, so that writes from other threads cannot land
    /// inside a split line.
    /// </summary>
    private readonly object _writeGate = new();
    private volatile bool _open = true;
    /// <summary>
    /// Enters every check value, incoming and outgoing; 0 until SetKey is called.
    /// </summary>
    private ushort _key;

    public int Id => id;
    public bool IsOpen => _open;
    /// <summary>The account this connection logged in as, if any.</summary>
    public string? AccountId { get; set; }

    public void SetKey(ushort key) => _key = key;

    public async Task ReadLoop(CancellationToken stop)
    {
        var buffer = new byte[4096];
        var lines = new LineAssembler();
        var received = new List<string>();
        try
        {
            while (_open && !stop.IsCancellationRequested)
            {
                int n = await socket.ReceiveAsync(buffer, SocketFlags.None, stop).ConfigureAwait(false);
                if (n <= 0) break;
                received.Clear();
                // One receive may hold part of a line or several lines; the assembler keeps the
                // state between receives, and false from it ends the connection.
                if (!lines.Append(buffer.AsSpan(0, n), received.Add)) break;
                foreach (var line in received) await Handle(line).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
        Close();
    }

    private async Task Handle(string line)
    {
        server.Record(id, line);
        if (line == WireProtocol.Heartbeat) return;
        if (line == WireProtocol.ExitWord)
        {
            Close();
            return;
        }
        var p = new MSG_paser(line, 0);
        string command = p.NextToken();
        string checkField = p.NextToken();
        string payload = p.GetText();
        // The check is computed over the payload alone, with the server's chunk and this
        // connection's key. A mismatch is answered with ERR|0 before any script is taken, so it
        // uses none up.
        if (!WireProtocol.TryParseKey(checkField, out ushort check) || check != WireProtocol.Chunk8(payload, server.ServerChunk, _key))
        {
            Write("ERR|0", 0);
            return;
        }
        string sub = new MSG_paser(payload, 0).NextToken();
        var answer = server.TakeScript(command, sub) ?? new ScriptedAnswer();
        // ReadLoop awaits this method, so a delay also holds back the later requests of this
        // connection.
        if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay).ConfigureAwait(false);
        if (answer.FloodCount > 0) WriteRaw(Flood(answer.FloodLine ?? "", answer.FloodCount));
        if (answer.Stray is var (strayCommand, strayPayload)) Write(WireProtocol.Checked(strayCommand, strayPayload, server.ServerChunk, _key), 0);
        switch (answer.Mode)
        {
            // Withhold, Close, Error, Message and Raw return before the handler is called, so the
            // request is not carried out.
            case AnswerMode.Withhold:
                return;
            case AnswerMode.Close:
                Close();
                return;
            case AnswerMode.Error:
                Write("ERR|" + answer.Code.ToString(CultureInfo.InvariantCulture), answer.SplitBytes);
                return;
            case AnswerMode.Message:
                Write("MSG|" + answer.Code.ToString(CultureInfo.InvariantCulture), answer.SplitBytes);
                return;
            case AnswerMode.Raw:
                Write(answer.Line ?? "", answer.SplitBytes);
                return;
        }
        // A scripted payload replaces the handler call, so such a request changes no state through
        // it.
        var reply = answer.Payload != null ? Answer.Reply(answer.Payload) : server.Handler.Handle(this, command, payload);
        server.LogRequest(id, AccountId, line, answer.Mode == AnswerMode.Normal ? "<" : answer.Mode.ToString().ToLowerInvariant());
        if (answer.Mode == AnswerMode.Lose)
        {
            // The handler has already run here, so the client loses the reply although the request
            // took effect; the broadcast and pushes are not sent either.
            Close();
            return;
        }
        // A ready line goes out as it stands, without command word or check value, and ends the
        // request here.
        if (reply.Line != null)
        {
            Write(reply.Line, answer.SplitBytes);
            return;
        }
        string replyCommand = answer.Mode == AnswerMode.WrongCommand ? command + "_x" : command;
        // The key is read after the handler has run, so a key set during the request already
        // applies to its reply.
        string text = replyCommand + "|" + server.WriteNumber(WireProtocol.Chunk8(reply.Payload, server.ServerChunk, _key)) + "|" + reply.Payload;
        if (answer.Mode == AnswerMode.BadCheck)
        {
            // The cast wraps 65535 + 1 to 0, so the value always differs from the right one and
            // still fits a ushort.
            ushort wrong = (ushort)(WireProtocol.Chunk8(reply.Payload, server.ServerChunk, _key) + 1);
            text = replyCommand + "|" + wrong.ToString(CultureInfo.InvariantCulture) + "|" + reply.Payload;
        }
        // A repeated reply goes out with the first in one write, as a server that sends its answer twice does.
        if (answer.Mode == AnswerMode.Duplicate && answer.SplitBytes <= 0) WriteRaw([.. WireProtocol.Frame(text), .. WireProtocol.Frame(text)]);
        else
        {
            Write(text, answer.SplitBytes);
            if (answer.Mode == AnswerMode.Duplicate) Write(text, answer.SplitBytes);
        }
        // Sent after the reply, so the requester's own answer is written before the pushes it
        // caused.
        if (reply.Broadcast != null) server.Push(reply.Broadcast);
        foreach (var (to, push) in reply.Pushes ?? []) server.PushTo(to, push);
    }

    /// <summary>Writes one line and its NUL, in pieces of <paramref name="splitBytes"/> when above 0.</summary>
    public void Write(string line, int splitBytes)
    {
        byte[] frame = WireProtocol.Frame(line);
        if (splitBytes <= 0)
        {
            WriteRaw(frame);
        }
        else
        {
            var pieces = new List<byte[]>();
            // A frame of 10 bytes with splitBytes 4 gives pieces of 4, 4 and 2 bytes.
            for (int i = 0; i < frame.Length; i += splitBytes)
                pieces.Add(frame.AsSpan(i, Math.Min(splitBytes, frame.Length - i)).ToArray());
            WriteRaw(pieces.ToArray());
        }
    }

    private static byte[] Flood(string line, int count)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < count; i++) bytes.AddRange(WireProtocol.Frame(line + i.ToString(CultureInfo.InvariantCulture)));
        return bytes.ToArray();
    }

    /// <summary>Writes each piece separately, with a short pause between, so the client reads them apart.</summary>
    public void WriteRaw(params byte[][] pieces)
    {
        lock (_writeGate)
        {
            for (int i = 0; i < pieces.Length; i++)
            {
                // Checked before each piece, because the connection may be closed during the pause
                // between two.
                if (!_open) return;
                try { socket.Send(pieces[i], SocketFlags.None); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    Close();
                    return;
                }
                if (i < pieces.Length - 1) Thread.Sleep(5);
            }
        }
    }

    public void Close()
    {
        if (!_open) return;
        // Cleared before the shutdown, so a later call, such as the one at the end of ReadLoop
        // after Handle has closed, returns at once.
        _open = false;
        try { socket.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        socket.Dispose();
        server.Forget(id);
    }
}
