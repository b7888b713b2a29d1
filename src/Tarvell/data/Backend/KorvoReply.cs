namespace Tarvell.Data.Backend;

/// <summary>
/// The end of one backend call. <see cref="Status"/> and <see cref="Result"/> are what the plain
/// callback gets; <see cref="ServerReportedSuccess"/> is true only when an envelope with status 100
/// arrived and was handled, so flows that credit diamonds or link accounts can tell a refusal
/// (status 100, no result) from a success.
/// </summary>
public readonly record struct KorvoReply(int Status, object? Result, bool ServerReportedSuccess);

/// <summary>Callback form for callers that must act only on reported success.</summary>
public delegate void KorvoReplyDelegate(KorvoReply reply);
