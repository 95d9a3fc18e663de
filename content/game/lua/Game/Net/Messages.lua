-- Module and function ids of the game server's messages, and its result codes.
return {
    System = { module = 1, ping = 1, time = 2, error = 3 },
    Login = { module = 2, login = 1, roleList = 2, createRole = 3, enterGame = 4 },
    Chat = { module = 3, send = 1, message = 2 },

    Result = {
        Ok = 0,
        TokenRejected = 1,
        NotLoggedIn = 2,
        NoRole = 3,
        InvalidName = 4,
        NameTaken = 5,
        TooManyRoles = 6,
        UnknownRole = 7,
        InvalidChat = 8,
        AlreadyLoggedIn = 9,
    },

    -- Connection states of "CMD_SOCKET_STATE".
    State = { Connecting = 1, Connected = 2, Closed = 3, ConnectFailed = 4 },

    MainSocket = 1,
    KeepAliveMs = 20000,
}
