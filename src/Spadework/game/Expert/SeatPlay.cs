using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>One card played this round and the seat that played it.</summary>
public readonly record struct SeatPlay(int Seat, CardFace Card);
