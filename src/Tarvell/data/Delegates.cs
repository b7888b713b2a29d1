namespace Tarvell.Data;

/// <summary>Completion of a server call, sign-in or start-up step: 100 / -100 and its typed result.</summary>
public delegate void CallBackDelegate(int status, object? result);

/// <summary>Completion that carries only 100 / -100.</summary>
public delegate void StatusCallBackDelegate(int status);
