using System.Diagnostics.CodeAnalysis;

// The routine scheduler owns every routine it is given and disposes it when it ends; the timed
// checks are pooled for the controller's life and handed to it again and again.
[assembly: SuppressMessage("Reliability", "CA2000", Scope = "member", Target = "~M:HouseEscape.Game.Level.GameManager.OnCreated", Justification = "Pooled routines, owned by the controller.")]
[assembly: SuppressMessage("Reliability", "CA2000", Scope = "member", Target = "~M:HouseEscape.Game.Level.GameManager.OnFrame", Justification = "The routine scheduler disposes the routines it runs.")]
