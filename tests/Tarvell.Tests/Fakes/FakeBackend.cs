// The scripted server the backend tests talk to is the local backend tool's own server.
global using FakeBackend = Tarvell.LocalBackend.Server.LocalBackendServer;
global using FakeReply = Tarvell.LocalBackend.Server.Reply;
global using RecordedRequest = Tarvell.LocalBackend.Server.RecordedRequest;
global using MultipartPart = Tarvell.LocalBackend.Server.MultipartPart;
