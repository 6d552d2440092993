#!/usr/bin/env python3
"""A host app's session with the Vestra try-on, over the TCP host link (standard library only).

Starts `vestra host --listen 0`, authenticates with a token of its own, then: loads the eyewear
try-on, sets a product and a colour, starts processing, waits for the face, captures the view to a
JPEG file, stops and unloads. Every notice the module sends is printed as it comes.

    python3 examples/python/host_session.py                      # from the repository, builds and runs the app
    python3 examples/python/host_session.py --out me.jpg --headless
    python3 examples/python/host_session.py --vestra "dotnet path/to/Vestra.App.dll"

The commands, notices and codes are described in docs/host-commands.md.
"""

import argparse
import base64
import json
import os
import secrets
import shlex
import socket
import subprocess
import sys
import threading
import time

PATIENCE_SECONDS = 120  # generous: the first run may still be compiling the app


def parse_arguments():
    here = os.path.dirname(os.path.abspath(__file__))
    repository = os.path.normpath(os.path.join(here, "..", ".."))
    default_vestra = "dotnet run --project " + shlex.quote(os.path.join(repository, "src", "Vestra.App")) + " --"
    parser = argparse.ArgumentParser(description="Drive the Vestra try-on over its host link.")
    parser.add_argument("--vestra", default=default_vestra, help="the command that runs vestra (default: %(default)s)")
    parser.add_argument("--out", default="capture.jpg", help="the JPEG file of the capture (default: %(default)s)")
    parser.add_argument("--headless", action="store_true", help="run the host without a window (the capture is then blank)")
    parser.add_argument("--product", default="eyewear/round_metal.glb", help="asset key of the product (default: %(default)s)")
    parser.add_argument("--colour", default="#C8A04A", help="colour of the product (default: %(default)s)")
    return parser.parse_args()


class HostLink:
    """One TCP connection to `vestra host`: sends commands, reads notice lines."""

    def __init__(self, port, token):
        self.socket = socket.create_connection(("127.0.0.1", port), timeout=PATIENCE_SECONDS)
        self.buffer = b""
        self.send_line({"token": token})

    def send_line(self, message):
        self.socket.sendall((json.dumps(message) + "\n").encode("utf-8"))

    def command(self, command, *parameters, component="VestraEyewearCommand"):
        """Sends a command with "wait": true and returns its notices, the completion included."""
        text = json.dumps({"command": command, "wait": True, "paramList": list(parameters)})
        print(f"> {command} {' '.join(parameters)}".rstrip())
        self.send_line({"object": component, "method": "NativeCommand", "message": text})
        notices = []
        while True:
            notice = self.next_notice()
            if notice is None:
                raise RuntimeError(f'"{command}" was not answered within {PATIENCE_SECONDS} s')
            notices.append(notice)
            if notice.get("method") == "notifyFromOrvik":
                code = notice["args"][0]
                if code != 0:
                    raise RuntimeError(f'"{command}" ended with code {code} (see docs/host-commands.md)')
                return notices

    def wait_for(self, method, args_prefix, seconds):
        """Reads notices until one of `method` whose arguments begin with `args_prefix`; None after `seconds`."""
        deadline = time.monotonic() + seconds
        while time.monotonic() < deadline:
            notice = self.next_notice(timeout=max(0.05, deadline - time.monotonic()))
            if notice is None:
                break
            if notice.get("method") == method and notice["args"][: len(args_prefix)] == args_prefix:
                return notice
        return None

    def next_notice(self, timeout=PATIENCE_SECONDS):
        """The next notice line; None when none comes within `timeout` seconds."""
        while b"\n" not in self.buffer:
            self.socket.settimeout(timeout)
            try:
                chunk = self.socket.recv(65536)
            except socket.timeout:
                return None
            if not chunk:
                raise RuntimeError("the host closed the connection")
            self.buffer += chunk
        line, self.buffer = self.buffer.split(b"\n", 1)
        notice = json.loads(line.decode("utf-8"))
        if "error" in notice:
            raise RuntimeError("the host link refused a line: " + notice["error"])
        print("< " + describe(notice))
        return notice

    def close(self):
        self.socket.close()


def describe(notice):
    """A notice as a line, a capture's base64 JPEG shortened to its size."""
    args = []
    for value in notice.get("args", []):
        if isinstance(value, str) and len(value) > 40:
            args.append(f"<{len(base64.b64decode(value))} bytes>")
        else:
            args.append(json.dumps(value))
    return f"{notice['method']}({', '.join(args)})"


def start_host(vestra, token, headless):
    """Starts `vestra host --listen 0` with the token; returns the process and the port it listens on."""
    arguments = shlex.split(vestra) + ["host", "--listen", "0"] + (["--headless"] if headless else [])
    environment = dict(os.environ, VESTRA_HOST_TOKEN=token)
    process = subprocess.Popen(arguments, env=environment, stdout=subprocess.PIPE, text=True, encoding="utf-8")
    port = None
    for line in process.stdout:
        print("  " + line.rstrip())
        if line.startswith("vestra host: listening on 127.0.0.1:"):
            port = int(line.rsplit(":", 1)[1])
            break
    if port is None:
        raise RuntimeError(f"vestra host ended before it listened (exit code {process.wait()})")
    # The host goes on writing its own lines (clients coming and going); keep reading them.
    threading.Thread(target=lambda: [print("  " + l.rstrip()) for l in process.stdout], daemon=True).start()
    return process, port


def main():
    options = parse_arguments()
    token = secrets.token_hex(32)
    process, port = start_host(options.vestra, token, options.headless)
    link = None
    try:
        link = HostLink(port, token)
        link.command("setCatalogPath", "catalogs/eyewear.json")
        link.command("loadVestra")
        link.command("setProduct", options.product, options.colour)
        started = link.command("startProcess", "false")
        # The face may be reported before or after the start's completion; wait for it if it has not come.
        face = [1003, True]
        if not any(n["method"] == "FireOnDetectedEvent" and n["args"] == face for n in started) \
                and link.wait_for("FireOnDetectedEvent", face, seconds=5) is None:
            print("  (no face detected within 5 s; capturing anyway)")
        notices = link.command("getVestraImage", "540", "960")
        capture = next(n for n in notices if n["method"] == "FireOnCaptureEvent")
        jpeg = base64.b64decode(capture["args"][1])
        with open(options.out, "wb") as file:
            file.write(jpeg)
        print(f"  wrote {options.out} ({len(jpeg)} bytes)")
        link.command("stopProcess", "false")
        link.command("unloadVestra")
        return 0
    except (RuntimeError, OSError) as error:
        print("host_session: " + str(error), file=sys.stderr)
        return 1
    finally:
        if link is not None:
            link.close()
        process.terminate()
        try:
            process.wait(timeout=30)
        except subprocess.TimeoutExpired:
            process.kill()


if __name__ == "__main__":
    sys.exit(main())
