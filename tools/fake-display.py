#!/usr/bin/env python3
"""A misbehaving X display on 127.0.0.1, for checking how the game takes one (DISPLAY=127.0.0.1:N).

    tools/fake-display.py silent N            take every connection and never answer
    tools/fake-display.py once N SOCKET       pass the first connection on to the real X server at
                                              SOCKET (such as /tmp/.X11-unix/X99), close every later one

It listens on TCP port 6000+N (N "auto": the first free number from 300 on), prints "ready N" once it
does, and runs until it is killed.
"""
import select
import socket
import sys
import threading


def pump(a, b):
    try:
        while True:
            readable, _, _ = select.select([a, b], [], [])
            for s in readable:
                data = s.recv(65536)
                if not data:
                    return
                (b if s is a else a).sendall(data)
    except OSError:
        pass
    finally:
        a.close()
        b.close()


def main():
    mode = sys.argv[1]
    target = sys.argv[3] if mode == "once" else None
    numbers = range(300, 1000) if sys.argv[2] == "auto" else [int(sys.argv[2])]
    for number in numbers:
        server = socket.socket()
        try:
            server.bind(("127.0.0.1", 6000 + number))
            break
        except OSError:
            server.close()
    else:
        sys.exit("fake-display: no free display number")
    server.listen(16)
    print("ready", number, flush=True)
    held, count = [], 0
    while True:
        client, _ = server.accept()
        count += 1
        if mode == "silent":
            held.append(client)
        elif count == 1:
            real = socket.socket(socket.AF_UNIX)
            real.connect(target)
            threading.Thread(target=pump, args=(client, real), daemon=True).start()
        else:
            client.close()


if __name__ == "__main__":
    main()
