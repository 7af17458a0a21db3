/*
 * Keeps a friend row as plain data, with no check on any value, under keys that follow the
 * property names.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>A friend of the catalogue.</summary>
[MessagePackObject(true)]
public sealed class FriendModel
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public DateTime Login { get; set; }
    public double Repotation { get; set; }
    public double Income { get; set; }
    public int Status { get; set; }
}
