namespace Yumlira.Game;

/// <summary>Small helpers shared by the server link and the share links.</summary>
public static class AppTools
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string Md5(string strToEncrypt) => Yumlira.Protocol.Md5Hex.Of(strToEncrypt);
}
