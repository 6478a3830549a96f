namespace Korvo.Client.Core;

/// <summary>Chooses the game server at start-up and publishes the deployment settings.</summary>
public sealed partial class Config_Server
{
    public static Config_Server Inst = null!;

    public float Version;
    public ServerType serverType;
    public ConnectionType connType;
    public string deviceTyp = "";
    public List<string> allserver = ["", "", ""];
    public string BaseURL = "";
    public string S3URL = "";
    public ServerConfig _serverConfig = new();
    public string connectionTYP = "";
    public string ServerUrl = "";
}
