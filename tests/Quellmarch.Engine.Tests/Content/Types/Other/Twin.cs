/*
 * Empty component sharing its short name with one in the parent namespace.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types.Other;

public sealed class Twin : Component;
