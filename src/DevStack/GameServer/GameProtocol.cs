/*
 * Dispatches one decrypted client message by its module and function ids, and answers through the
 * session or the broadcast callback. Session state decides what is allowed: LoginAsync sets
 * AccountId, which role requests need, and entering the game sets Role, which chat needs as well.
 * Requests made too early and chat text of the wrong size get an error message and leave the
 * session open, while an unknown id pair or a payload that does not decode throws, and GameSession
 * then ends the session. GameSession awaits one message before it handles the next, so the
 * handlers change its state without locks.
 */
using System.Text;
using Engine.Services;
using Host.Net;

namespace DevStack.GameServer;

/// <summary>
/// The sample game's messages: login, roles, chat, keep-alive and server time. A message the
/// protocol does not know, or one whose payload does not decode, ends the client's session.
/// </summary>
internal sealed class GameProtocol(GameServerOptions options, ITokenValidator tokens, RoleStore roles, Action<OutgoingMessage> broadcast)
{
    /// <summary>
    /// Counted in UTF-8 bytes after trimming, not in characters: 170 three-byte characters (510
    /// bytes) pass, 171 (513 bytes) do not. The error text in Chat repeats the number.
    /// </summary>
    public const int MaxChatBytes = 512;

    public async Task HandleAsync(GameSession session, ushort moduleId, ushort functionId, byte[] payload, CancellationToken token)
    {
        using var reader = Payload.Reader(payload);
        // Function ids repeat between modules (Ping and Login are both 1), so only the pair
        // identifies a message.
        switch ((moduleId, functionId))
        {
            case (MessageIds.SystemModule, MessageIds.Ping):
                Pong(session, reader.ReadInt64());
                break;
            case (MessageIds.SystemModule, MessageIds.ServerTime):
                session.Send(MessageIds.SystemModule, MessageIds.ServerTime, Payload.Build(w => w.Write(Now())));
                break;
            case (MessageIds.LoginModule, MessageIds.Login):
                await LoginAsync(session, KProtoBuf.ReadString(reader, 0), token);
                break;
            case (MessageIds.LoginModule, MessageIds.RoleList):
                if (Require(session, moduleId, functionId, needsRole: false))
                {
                    SendRoleList(session);
                }

                break;
            case (MessageIds.LoginModule, MessageIds.CreateRole):
                // The fields are read ahead of the login check, so a payload too short for them
                // ends the session even where the check would only have answered with an error.
                var name = KProtoBuf.ReadString(reader, 0);
                var job = reader.ReadInt32();
                if (Require(session, moduleId, functionId, needsRole: false))
                {
                    var (result, created) = roles.Create(session.AccountId!, name, job);
                    ReplyWithRole(session, functionId, result, created);
                }

                break;
            case (MessageIds.LoginModule, MessageIds.EnterGame):
                var roleId = reader.ReadInt64();
                if (Require(session, moduleId, functionId, needsRole: false))
                {
                    var entered = roles.Find(session.AccountId!, roleId);
                    // An unknown id keeps the role entered before, if any. The first role set here
                    // also joins the session to the broadcasts, through the setter of Role.
                    session.Role = entered ?? session.Role;
                    ReplyWithRole(session, functionId, entered is null ? ResultCodes.UnknownRole : ResultCodes.Ok, entered);
                }

                break;
            case (MessageIds.ChatModule, MessageIds.ChatSend):
                var text = KProtoBuf.ReadString(reader, 0);
                if (Require(session, moduleId, functionId, needsRole: true))
                {
                    Chat(session, text);
                }

                break;
            default:
                throw new ProtocolViolationException($"unknown message {moduleId}.{functionId}");
        }
    }

    private void Pong(GameSession session, long clientTime) =>
        session.Send(MessageIds.SystemModule, MessageIds.Ping, Payload.Build(w =>
        {
            w.Write(clientTime);
            w.Write(Now());
        }));

    private void SendRoleList(GameSession session)
    {
        var list = roles.RolesOf(session.AccountId!);
        session.Send(MessageIds.LoginModule, MessageIds.RoleList, Payload.Build(w =>
        {
            w.Write(list.Count);
            foreach (var role in list)
            {
                role.Write(w);
            }
        }));
    }

    private async Task LoginAsync(GameSession session, string token, CancellationToken cancellationToken)
    {
        if (session.AccountId is not null)
        {
            SendError(session, MessageIds.LoginModule, MessageIds.Login, ResultCodes.AlreadyLoggedIn, "already logged in");
            return;
        }

        var check = await tokens.ValidateAsync(token, session.Remote, cancellationToken);
        if (check.Accepted)
        {
            // A rejected token leaves this null, so the client may try again on the same
            // connection.
            session.AccountId = check.AccountId;
        }

        Log.Debug($"game server: client {session.Id} login {(check.Accepted ? "accepted as " + check.AccountId : "rejected")}");
        session.Send(MessageIds.LoginModule, MessageIds.Login, Payload.Build(w =>
        {
            w.Write(check.Accepted ? ResultCodes.Ok : ResultCodes.TokenRejected);
            KProtoBuf.WriteString(w, check.AccountId, 0);
            // Index and key tell the client what it may use from now on; this reply itself still
            // goes out under the key of the client's last frame.
            w.Write(check.Accepted ? options.ServerKeyIndex : (byte)0);
            KProtoBuf.WriteString(w, check.Accepted ? options.ServerKey : string.Empty, 0);
            w.Write(Now());
        }));
    }

    private void Chat(GameSession session, string text)
    {
        // Trimming comes first, so text of nothing but white space counts 0 bytes and is refused.
        text = text.Trim();
        var size = Encoding.UTF8.GetByteCount(text);
        if (size is 0 or > MaxChatBytes)
        {
            SendError(session, MessageIds.ChatModule, MessageIds.ChatSend, ResultCodes.InvalidText, "chat text must be 1 to 512 bytes");
            return;
        }

        // Not null here, because HandleAsync calls Chat only once Require has passed with
        // needsRole.
        var role = session.Role!;
        broadcast(new OutgoingMessage(MessageIds.ChatModule, MessageIds.ChatMessage, Payload.Build(w =>
        {
            w.Write(role.RoleId);
            KProtoBuf.WriteString(w, role.Name, 0);
            KProtoBuf.WriteString(w, text, 0);
            w.Write(Now());
        })));
    }

    // Answers a request that comes too early in the session with an error and refuses it.
    private bool Require(GameSession session, ushort moduleId, ushort functionId, bool needsRole)
    {
        // Checked before the role, so a client with neither is told to log in first.
        if (session.AccountId is null)
        {
            SendError(session, moduleId, functionId, ResultCodes.NotLoggedIn, "log in first");
            return false;
        }

        if (needsRole && session.Role is null)
        {
            SendError(session, moduleId, functionId, ResultCodes.NoRoleEntered, "enter the game with a role first");
            return false;
        }

        return true;
    }

    private static void ReplyWithRole(GameSession session, ushort functionId, int result, RoleRecord? role) =>
        session.Send(MessageIds.LoginModule, functionId, Payload.Build(w =>
        {
            // With a null role the reply ends after the result code.
            w.Write(result);
            role?.Write(w);
        }));

    private static void SendError(GameSession session, ushort moduleId, ushort functionId, int code, string message) =>
        session.Send(MessageIds.SystemModule, MessageIds.Error, Payload.Build(w =>
        {
            // The ids of the refused request go into the payload, because the message itself is
            // sent as SystemModule.Error and would not show what it answers.
            w.Write(moduleId);
            w.Write(functionId);
            w.Write(code);
            KProtoBuf.WriteString(w, message, 0);
        }));

    private long Now() => options.Time.GetUtcNow().ToUnixTimeMilliseconds();
}
